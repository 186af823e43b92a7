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

    public static string GetGameStateStr(GameStateType type) => "";
}
