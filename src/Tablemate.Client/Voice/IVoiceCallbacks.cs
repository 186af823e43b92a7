namespace Tablemate.Client.Voice;

/// <summary>
/// Where the recorder reports. The two notify calls are the native module's own
/// `NotifyHandle` overloads; the permission request goes to the phone plugin bridge.
/// </summary>
public interface IVoiceCallbacks
{
    /// <summary>A native callback as JSON text; its "Method" member names the event.</summary>
    void NotifyHandle(string jsonData);

    /// <summary>A finished recording under the operation type <paramref name="csID"/>.</summary>
    void NotifyHandle(string csID, VoiceData data);

    /// <summary>On Android: the static method "RequestRecordPermission" of the plugin class "com.tablemate.platform.util.Util".</summary>
    void RequestRecordPermission();
}
