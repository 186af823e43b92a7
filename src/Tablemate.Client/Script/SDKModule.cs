using System.Text.Json;

namespace Tablemate.Client.Script;

/// <summary>
/// The SDK callbacks' own registry, a twin of the native module with its own callback list. The run state does not
/// create it (SDK callbacks travel through the native module); a host that wants SDK callbacks apart registers it.
/// </summary>
public sealed class SDKModule : ToolBaseModule<string>
{
    public const string ModuleName = "SDKModule";

    public static TablemateDelegates.MultiArgsDelegate? CallBackNotify { get => ClientServices.Current.Hooks.SdkNotify; set => ClientServices.Current.Hooks.SdkNotify = value; }

    public override string Name => ModuleName;

    /// <summary>A callback as a JSON object of plain members; its "Method" picks the script ids, which get the text unparsed.</summary>
    public void NotifyHandle(string jsonData)
    {
        Dictionary<string, JsonElement>? members;
        try
        {
            members = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(jsonData ?? "");
        }
        catch (JsonException e)
        {
            Logger.Error($"[SDKModule] SDK callback is not a JSON object ({e.Message}), dropped");
            return;
        }
        if (members == null || !members.TryGetValue(NativeEventConst.EVENT_ID_KEY, out var method)) return;
        var type = method.ValueKind == JsonValueKind.String ? method.GetString()! : method.GetRawText();
        Execute(CallBackNotify, type, [jsonData]);
    }
}
