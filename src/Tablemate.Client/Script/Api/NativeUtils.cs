/*
 * Offers scripts battery, network, clipboard, location and identity functions by passing each call
 * to NativeUtilsForAndroid. The photo methods do nothing and Vibrate only logs.
 */
using Tablemate.Client.Services;
using Tablemate.Engine;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' toolbox of small device functions.</summary>
[LuaClass("NativeUtils")]
public sealed class NativeUtils
{
    /// <summary>
    /// Makes a new object on every access, so nothing kept in its instance fields lasts from one
    /// call to the next, for example from InitBattery to GetBattleVal.
    /// </summary>
    static NativeUtilsForAndroid Device => new();

    public static void InitBattery() => Device.InitBattery();
    public static float GetBattleVal() => Device.GetBattleVal();
    public static void InitWifi() => Device.InitWifi();
    public static void GetWifiVal() => Device.GetWifiVal();
    public static string GetContact() => Device.GetContact();
    public static void OpenPhoneMessage(string number, string content) => Device.OpenPhoneMessage(number, content);

    /// <summary>Camera and gallery are the native toolkit's.</summary>
    public static void TakePhoto() { }

    public static void LocalPhoto() { }

    /// <summary>A desktop has no vibration motor.</summary>
    public static void Vibrate() => Logger.Log("[NativeUtils.Vibrate] no vibration on this device");

    public static string GetSystemInfo() => Device.GetSystemInfo();
    public static void CopyToClipboard(string input) => Device.CopyToClipboard(input);
    public static string GetTextFromClipboard() => Device.GetTextFromClipboard();
    public static void GetLocation() => Device.GetLocation();
    public static void GetSysLocation() => Device.GetSysLocation();
    public static bool IsGpsEnable() => Device.IsGpsEnable();
    public static void OpenGPS() => Device.OpenGPS();
    public static void OpenAppDetailsSetting() => Device.OpenAppDetailsSetting();
    /// <summary>
    /// Gives the same value as GetUUID, so scripts must not count on the two being different.
    /// </summary>
    public static string GetIDFA() => Device.GetUUID();
    public static string GetUUID() => Device.GetUUID();
    public static long GetFreeDiskSpace() => Device.GetFreeDiskSpace();

    /// <summary>
    /// The Lua table is turned into text-keyed pairs first, the form in which NativeToolkit also
    /// sends its own replies.
    /// </summary>
    public static void CallBackToLua(LuaTable args) => NativeUtilsForAndroid.CallBackToLua(args.TextKeyed());
}
