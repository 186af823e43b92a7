using Tablemate.Formats.Updates;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Core;

/// <summary>The update server's offer, from the hot-update information.</summary>
[LuaClass("HotUpdateData")]
public class HotUpdateData : UpdateInformation
{
    public static HotUpdateData FromJson(string? json, string source = "hot-update information") => JsonRecords.Parse<HotUpdateData>(json, source);

    // ServerURL carries its own closing "/", so nothing is put between it and the folder.
    public string GetBundlePath() => ServerURL + BDicPath + "/" + UpdateTreeNames.Platform + "/";
    public string GetLuaPath() => ServerURL + SDicPath + "/";
    public string GetLanguagePath() => ServerURL + LanguageFilePath;

    public override string ToString() =>
        $"MinVersion:{MinVersion}\nVersion:{Version}\nMinSvnVersion:{MinSvnVersion}\nSvnVersion:{SvnVersion}\n" +
        $"ApkURL:{DownLoadURL}\nServerURL:{ServerURL}\nBDicPath:{BDicPath}\nSDicPath:{SDicPath}\n" +
        $"LanguageVersion:{LanguageVersion}\nLanguageFilePath:{LanguageFilePath}";
}
