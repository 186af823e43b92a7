using System.Text.Json;
using Tablemate.Engine;

namespace Tablemate.Client.Script;

/// <summary>
/// Native (platform and SDK) callbacks to the scripts: each goes to every script event id registered for its
/// operation type, through <see cref="CallBackNotify"/> (the Lua host forwards to "LuaAPI.Native.OnNotify").
/// </summary>
public class NativeModule : ToolBaseModule<string>, IVoiceCallbacks
{
    public const string ModuleName = "NativeModule";

    static readonly HashSet<string> KnownEvents = typeof(NativeEventConst).GetFields()
        .Where(f => f.IsLiteral && f.Name != nameof(NativeEventConst.EVENT_ID_KEY))
        .Select(f => (string)f.GetRawConstantValue()!).ToHashSet(StringComparer.Ordinal);

    // Lists of the running client, which its script host joins.
    public static TablemateDelegates.MultiArgsDelegate? CallBackNotify { get => ClientServices.Current.Hooks.NativeNotify; set => ClientServices.Current.Hooks.NativeNotify = value; }

    public override string Name => ModuleName;

    public override bool Initialize(IGameModuleManager owner)
    {
        ClientServices.Current.Hooks.Voice = this;
        return true;
    }

    // The first update comes after every run-state module started, so the scripts have registered their ids.
    public override void OnUpdate(float deltaTime, float uncaleTime)
    {
        var early = ClientServices.Current.Hooks.EarlyNativeMessages;
        while (early.TryDequeue(out var json)) NotifyHandle(json);
    }

    public override void OnRelease()
    {
        var hooks = ClientServices.Current.Hooks;
        if (hooks.Voice == this) hooks.Voice = null;
    }

    /// <summary>A native callback as a JSON object whose "Method" names the event; the scripts receive the text unparsed.</summary>
    public void NotifyHandle(string jsonData)
    {
        if (MethodOf(jsonData) is not { } method) return;
        Dispatch(method, [jsonData]);
    }

    /// <summary>A finished voice recording under the operation type <paramref name="csID"/>.</summary>
    public void NotifyHandle(string csID, VoiceData data)
    {
        if (string.IsNullOrEmpty(csID)) return;
        Dispatch(csID, [data]);
    }

    /// <summary>A picture the native side delivered.</summary>
    public void NotifyHandle(string csID, Texture2D? tex)
    {
        if (tex == null || string.IsNullOrEmpty(csID)) return;
        Dispatch(csID, [tex]);
    }

    /// <summary>Desktop microphones need no runtime permission.</summary>
    public void RequestRecordPermission() => Logger.Log("[NativeModule] record permission: nothing to ask on this platform");

    void Dispatch(string method, object?[] args)
    {
        if (!registerTypeMap.ContainsKey(method) && !KnownEvents.Contains(method))
        {
            Logger.Warning($"[NativeModule] native callback for the unknown event '{method}' dropped");
            return;
        }
        Execute(CallBackNotify, method, args);
    }

    /// <summary>The "Method" member's text; null (logged) when the text is no JSON object, null silently when it has no "Method".</summary>
    static string? MethodOf(string jsonData)
    {
        try
        {
            using var doc = JsonDocument.Parse(jsonData ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Logger.Error($"[NativeModule] native callback is not a JSON object, dropped: {Clip(jsonData)}");
                return null;
            }
            if (!doc.RootElement.TryGetProperty(NativeEventConst.EVENT_ID_KEY, out var method)) return null;
            return method.ValueKind == JsonValueKind.String ? method.GetString() : method.GetRawText();
        }
        catch (JsonException e)
        {
            Logger.Error($"[NativeModule] native callback is not valid JSON ({e.Message}), dropped: {Clip(jsonData)}");
            return null;
        }
    }

    static string Clip(string? text) => text is { Length: > 200 } ? text[..200] + "…" : text ?? "";
}
