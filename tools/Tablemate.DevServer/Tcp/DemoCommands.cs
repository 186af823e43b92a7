using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.Tcp;

namespace Tablemate.DevServer.Tcp;

/// <summary>An answer to send: to the requesting session, or to every session (a push).</summary>
public readonly record struct Reply(short CommandId, int IndexId, short ErrorCode, byte[] Body, bool ToEverySession = false, short MarkCode = 0);

/// <summary>
/// The demo game commands (see README.md beside this file). Bodies are UTF-8 JSON or plain UTF-8;
/// any other command, and every encrypted frame, is echoed unchanged.
/// </summary>
public static class DemoCommands
{
    public const short Login = 1001;
    public const short Heartbeat = 1002;
    public const short Chat = 1003;
    public const short ChatNotice = 1004;

    public const short BadRequest = 1;

    const short EncryptedMark = 1;

    /// <summary>
    /// What the server sends for one received frame. A request whose answer would not fit a frame, or that
    /// the server cannot read, gets an error reply to its sender alone.
    /// </summary>
    public static IReadOnlyList<Reply> Answer(TcpSession session, short commandId, int indexId, short markCode, short errorCode, byte[] body)
    {
        IReadOnlyList<Reply> replies;
        try
        {
            replies = Replies(session, commandId, indexId, markCode, errorCode, body);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[tcp] #{session.Id} cannot answer cmd={commandId} index={indexId}: {e.Message}");
            return [Refusal(commandId, indexId, "the server could not handle this request")];
        }
        return replies.Any(r => r.Body.Length > PacketFrame.MaxBodySize)
            ? [Refusal(commandId, indexId, $"the answer would not fit a frame of {PacketFrame.MaxFrameSize} bytes")]
            : replies;
    }

    static IReadOnlyList<Reply> Replies(TcpSession session, short commandId, int indexId, short markCode, short errorCode, byte[] body)
    {
        var echo = new Reply(commandId, indexId, errorCode, body, MarkCode: markCode);
        if (markCode == EncryptedMark) return [echo];
        return commandId switch
        {
            Login => [AnswerLogin(session, indexId, body)],
            Heartbeat => [new Reply(Heartbeat, indexId, 0, Json(new JsonObject { ["serverTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }))],
            Chat =>
            [
                new Reply(Chat, indexId, 0, []),
                new Reply(ChatNotice, 0, 0, Json(new JsonObject { ["from"] = session.PlayerName, ["text"] = Encoding.UTF8.GetString(body) }), ToEverySession: true),
            ],
            _ => [echo],
        };
    }

    static Reply AnswerLogin(TcpSession session, int indexId, byte[] body)
    {
        if (LoginName(body) is not { } name)
            return Refusal(Login, indexId, "login needs a JSON body {\"name\": \"...\"}");
        var reply = new Reply(Login, indexId, 0, Json(new JsonObject { ["ok"] = true, ["playerId"] = session.Id, ["name"] = name }));
        // The name becomes the player's only once the answer that confirms it can be sent.
        if (reply.Body.Length <= PacketFrame.MaxBodySize) session.PlayerName = name;
        return reply;
    }

    /// <summary>The "name" of a JSON object body with no repeated keys, or null.</summary>
    static string? LoginName(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            string? name = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!keys.Add(property.Name)) return null;
                if (property.Name == "name" && property.Value.ValueKind == JsonValueKind.String) name = property.Value.GetString();
            }
            return string.IsNullOrWhiteSpace(name) ? null : name;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static Reply Refusal(short commandId, int indexId, string error) =>
        new(commandId, indexId, BadRequest, Json(new JsonObject { ["ok"] = false, ["error"] = error }));

    static byte[] Json(JsonObject value) => Encoding.UTF8.GetBytes(value.ToJsonString());
}
