namespace Tablemate.Client.Localization;

/// <summary>
/// The shell's own user-facing texts: looked up by key in the player's language, or fixed English texts that are
/// there before any language file is.
/// </summary>
public static class Localizable
{
    public static string GoDownLoad => Text("GoDownLoad");
    public static string ExitGame => Text("ExitGame");
    public static string Update => Text("Update");
    public static string Retry => Text("Retry");
    public static string AppOutDate => Text("AppOutDate");
    public static string NewVersionApp => Text("NewVersionApp");
    public static string Skip => Text("Skip");
    public static string InitError => Text("InitError");
    public static string NetWorkError => Text("NetWorkError");
    public static string UpgradeError => Text("UpgradeError");
    public static string ZipError => Text("ZipError");
    public static string DownLoadTips => Text("DownLoadTips");
    public static string UseFlow => Text("UseFlow");
    public static string Tips => Text("Tips");
    /// <summary>The desktop's "install the new version" message.</summary>
    public static string PCConnectAdministrator => Text("PCConnectAdministrator");

    public static string Confirm => "Confirm";
    public static string Cancel => "Cancel";
    public static string VFileNotFound => "Version file not found";
    public static string InitFaild => "Failed initialization! Code:";
    public static string SpaceNoEnough => "Device space insufficient!";
    public static string DecompressFileError => "File Error!";
    public static string DataFolderUnwritable(string folder) => "The data folder cannot be written: " + folder;

    public static string GetGameStateStr(GameStateType type) => type switch
    {
        GameStateType.AppStartup => Text("CheckingVersion"),
        GameStateType.AppUpdate => Text("Updating"),
        GameStateType.AppRun => Text("Loading"),
        _ => "",
    };

    /// <summary>The "UpgradeTips" text with the size in place of {0}; other braces in the text are left alone.</summary>
    public static string GetHotUpgradeTips(string size) => Text("UpgradeTips").Replace("{0}", size);

    /// <summary>A malformed language file must not take the dialogs down with it: logged, and the text is empty.</summary>
    static string Text(string key)
    {
        try
        {
            return ClientServices.Current.Languages.GetCSLocalizableText(ClientServices.Current.Languages.GetPlayerLanguageShort(), key, true);
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            Logger.Error("[Localizable]" + e.Message);
            return "";
        }
    }
}
