using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    /// <summary>What the server sends for one received frame.</summary>
    public static IReadOnlyList<Reply> Answer(TcpSession session, short commandId, int indexId, short markCode, short errorCode, byte[] body)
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
        string? name = null;
        try
        {
            name = JsonNode.Parse(body)?["name"]?.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
        }
        if (string.IsNullOrWhiteSpace(name))
            return new Reply(Login, indexId, BadRequest, Json(new JsonObject { ["ok"] = false, ["error"] = "login needs a JSON body {\"name\": \"...\"}" }));
        session.PlayerName = name;
        return new Reply(Login, indexId, 0, Json(new JsonObject { ["ok"] = true, ["playerId"] = session.Id, ["name"] = name }));
    }

    static byte[] Json(JsonObject value) => Encoding.UTF8.GetBytes(value.ToJsonString());
}
