using System.Text.Json;
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Client.Services;

/// <summary>
/// The phone's small functions, each one call of the plugin class that offers it (on the desktop, the desktop
/// plugins: real clipboard, battery, Wi-Fi, disk and install id; logged stand-ins where a desktop has nothing).
/// </summary>
public sealed class NativeUtilsForAndroid(NativePlugins plugins)
{
    const string Toolkit = DesktopPlugins.Toolkit;
    const string Clipboard = DesktopPlugins.Clipboard;

    public NativeUtilsForAndroid() : this(DesktopPlatform.Plugins) { }

    public void InitBattery() => plugins.CallStatic(Toolkit, "initBattery");

    /// <summary>The battery's charge in percent; a machine without a battery reads 100.</summary>
    public float GetBattleVal() => plugins.CallStatic<float>(Toolkit, "getBattery");

    public void InitWifi() => plugins.CallStatic(Toolkit, "initWifi");
    public void GetWifiVal() => plugins.CallStatic(Toolkit, "getWifiState");
    public string GetContact() => plugins.CallStatic<string>(Toolkit, "getContact");

    public void OpenPhoneMessage(string number, string content) =>
        plugins.CallStatic(Toolkit, "openPhoneMessage", JsonSerializer.Serialize(new Dictionary<string, string> { ["number"] = number, ["content"] = content }));

    public void CopyToClipboard(string input) => plugins.CallStatic(Clipboard, "copyTextToClipboard", input);
    public string GetTextFromClipboard() => plugins.CallStatic<string>(Clipboard, "getTextFromClipboard");
    public void GetLocation() => plugins.CallStatic(Toolkit, "GetLocation");
    public void GetSysLocation() => plugins.CallStatic(Toolkit, "getSysLocation");
    public bool IsGpsEnable() => plugins.CallStatic<bool>(Toolkit, "isGpsEnable");
    public void OpenGPS() => plugins.CallStatic(Toolkit, "openGPS");
    public void OpenAppDetailsSetting() => plugins.CallStatic(Toolkit, "openAppDetailsSetting");
    public string GetUUID() => plugins.CallStatic<string>(Toolkit, "getAndroidID");
    public long GetFreeDiskSpace() => plugins.CallStatic<long>(Toolkit, "GetFreeDiskSpace");

    /// <summary>"Model-System" with every blank removed, from the machine itself.</summary>
    public string GetSystemInfo() => DesktopPlatform.Device.Machine.SystemInfo();

    /// <summary>A native callback from the shell's own code: a map with "Method", sent as JSON through the SDK manager.</summary>
    public static void CallBackToLua(IEnumerable<KeyValuePair<string, object?>> args)
    {
        try
        {
            var members = args.ToList();
            if (!members.Any(m => m.Key == NativeEventConst.EVENT_ID_KEY))
            {
                Tablemate.Engine.Diagnostics.EngineLog.Warning("当前回调参数中找不到NativeEventConst.EVENT_ID_KEY， 回调失败！");
                return;
            }
            SDKMgr.Instance.AndroidNotifyHandle(JsonSerializer.Serialize(members.ToDictionary(m => m.Key, m => m.Value)));
        }
        catch (Exception e)
        {
            Tablemate.Engine.Diagnostics.EngineLog.Warning("[NativeUtils.CallBackToLua] " + e.Message);
        }
    }
}
