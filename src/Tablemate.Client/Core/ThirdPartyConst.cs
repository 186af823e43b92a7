namespace Tablemate.Client.Core;

/// <summary>Identifiers of the outside services: the build settings in force, see <see cref="ClientSettings"/>.</summary>
public static class ThirdPartyConst
{
    public static string TalkingDataChannel => ClientSettings.Current.AnalyticsChannel;
    public static string TalkingDataAppId => ClientSettings.Current.AnalyticsAppId;
    public static string BuglyAndroidAppId => ClientSettings.Current.CrashReportAndroidAppId;
    public static string BuglyIOSAppId => ClientSettings.Current.CrashReportIOSAppId;
    public static string OneSignalAppId => ClientSettings.Current.PushAppId;
}
