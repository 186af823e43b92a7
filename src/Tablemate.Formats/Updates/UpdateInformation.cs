namespace Tablemate.Formats.Updates;

/// <summary>The hot-update information the update server answers with: the versions it offers and where their files are.</summary>
public class UpdateInformation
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
    /// <summary>MD5 of the language pack; empty in trees that do not give it (then only a signature, if required, checks it).</summary>
    public string LanguageMd5 { get; set; } = string.Empty;
}
