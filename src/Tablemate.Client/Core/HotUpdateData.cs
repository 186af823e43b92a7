namespace Tablemate.Client.Core;

/// <summary>The update server's offer, from the hot-update information.</summary>
public class HotUpdateData
{
    public string MinVersion { get; set; } = string.Empty;
    public string Version { get; set; } = string.Empty;
    public int MinSvnVersion { get; set; }
    public int SvnVersion { get; set; }
    public string DownLoadURL { get; set; } = string.Empty;
    public string ServerURL { get; set; } = string.Empty;
    public string BDicPath { get; set; } = string.Empty;
    public string SDicPath { get; set; } = string.Empty;
    public int LanguageVersion { get; set; }
    public string LanguageFilePath { get; set; } = string.Empty;

    public static HotUpdateData FromJson(string? json, string source = "hot-update information") => JsonRecords.Parse<HotUpdateData>(json, source);

    // ServerURL carries its own closing "/", so nothing is put between it and the folder.
    public string GetBundlePath() => ServerURL + BDicPath + "/" + TablemateAppUtil.osDir + "/";
    public string GetLuaPath() => ServerURL + SDicPath + "/";
    public string GetLanguagePath() => ServerURL + LanguageFilePath;

    public override string ToString() =>
        $"MinVersion:{MinVersion}\nVersion:{Version}\nMinSvnVersion:{MinSvnVersion}\nSvnVersion:{SvnVersion}\n" +
        $"ApkURL:{DownLoadURL}\nServerURL:{ServerURL}\nBDicPath:{BDicPath}\nSDicPath:{SDicPath}\n" +
        $"LanguageVersion:{LanguageVersion}\nLanguageFilePath:{LanguageFilePath}";
}
