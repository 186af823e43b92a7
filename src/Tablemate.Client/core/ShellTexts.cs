using Corvane;

/// <summary>
/// The shell's own texts the client host shows before any language file exists: the fixed English ones, and the
/// state progress texts, which stay empty until the localization layer looks them up.
/// </summary>
public static class ShellTexts
{
    public const string InitFaild = "Failed initialization! Code:";
    public const string SpaceNoEnough = "Device space insufficient!";
    public const string DecompressFileError = "File Error!";

    public const string Confirm = "Confirm";
    public const string Cancel = "Cancel";

    public static string GetGameStateStr(GameStateType type) => "";

    // Looked up in the player's language once the localization layer exists; empty until then.
    public static string GoDownLoad => "";
    public static string ExitGame => "";
    public static string Update => "";
    public static string Retry => "";
    public static string NewVersionApp => "";
    public static string Skip => "";
    public static string NetWorkError => "";
    public static string UpgradeError => "";
    public static string DownLoadTips => "";
    public static string UseFlow => "";
    public static string PCConnectAdministrator => "";
    public static string GetHotUpgradeTips(string size) => "";
}
