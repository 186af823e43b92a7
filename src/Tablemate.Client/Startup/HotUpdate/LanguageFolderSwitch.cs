namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// The language folder replaced whole: a pack is extracted beside it ("CSLanguage.new"), must hold the list of
/// supported languages, and only then takes the live folder's place by two renames (the old one kept as
/// "CSLanguage.old" in between). A bad pack never leaves the client without its texts.
/// </summary>
public static class LanguageFolderSwitch
{
    static string Live => ClientServices.Current.Folders.LanguageDirectory.TrimEnd('/');
    static string Staged => Live + ".new";
    static string Old => Live + ".old";

    public static DecompressReturnCode Replace(string pack) => Replace(() => ClientServices.Current.Extractor.ExtractFile(pack, Staged));

    public static DecompressReturnCode Replace(byte[] pack) => Replace(() => ZipUtils.DecompressFileGZipBytes(pack, Staged));

    static DecompressReturnCode Replace(Func<DecompressReturnCode> extract)
    {
        DeleteFolder(Staged);
        var result = extract();
        if (result == DecompressReturnCode.OK && !File.Exists(Path.Combine(Staged, ShellNames.SupportLanguageFileName)))
        {
            Logger.Error($"the language pack holds no {ShellNames.SupportLanguageFileName}; the installed texts stay");
            result = DecompressReturnCode.FileError;
        }
        if (result != DecompressReturnCode.OK)
        {
            DeleteFolder(Staged);
            return result;
        }
        DeleteFolder(Old);
        if (Directory.Exists(Live)) Directory.Move(Live, Old);
        Directory.Move(Staged, Live);
        DeleteFolder(Old);
        return result;
    }

    /// <summary>At start: a switch cut between its renames is undone (the old texts are whole); leftovers go.</summary>
    public static void Recover()
    {
        if (!Directory.Exists(Live) && Directory.Exists(Old)) Directory.Move(Old, Live);
        DeleteFolder(Old);
        DeleteFolder(Staged);
    }

    static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }
}
