using Tablemate.Formats.Digests;
using System.Text.Json;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// The update being put together beside the live folders: downloads ("files/"), extracted scripts ("lua/"),
/// bundles with their manifests ("ab/"), the server's information bundle ("info/"), and "staged.json", the data
/// version it is for with name → MD5 of every file verified and staged so far. Work staged for the same data
/// version is kept across starts, so an update cut short goes on where it stopped.
/// </summary>
public sealed class UpdateStage
{
    public static string Root => ClientServices.Current.Folders.DataPath + "download/";
    public static string FilesDir => Root + "files/";
    public static string ScriptsDir => Root + "lua/";
    public static string BundlesDir => Root + "ab/";
    public static string InfoBundlePath => Root + "info/" + ShellNames.ServerInfoBundleName + ".assetbundle";
    static string RecordPath => Root + "staged.json";

    sealed record Record(int Svn, Dictionary<string, string> Files);

    readonly Record record;

    UpdateStage(Record record) => this.record = record;

    /// <summary>The stage for data version <paramref name="svn"/>; work staged for another version is thrown away.</summary>
    public static UpdateStage Open(int svn)
    {
        var found = Read();
        if (found?.Svn == svn) return new UpdateStage(found);
        if (found != null || Directory.Exists(Root)) Logger.Log($"staged update work for data version {found?.Svn.ToString() ?? "(none)"} dropped; the server offers {svn}");
        Discard();
        var stage = new UpdateStage(new Record(svn, new Dictionary<string, string>(StringComparer.Ordinal)));
        stage.Save();
        return stage;
    }

    public int Svn => record.Svn;

    /// <summary>Files verified and staged for this version (name → MD5).</summary>
    public IReadOnlyDictionary<string, string> Staged => record.Files;

    public bool Has(string name, string md5) => record.Files.TryGetValue(name, out var staged) && staged == md5;

    /// <summary>Records a verified, staged file at once, so a kill after this line keeps it.</summary>
    public void Add(string name, string md5)
    {
        record.Files[name] = md5;
        Save();
    }

    /// <summary>Where the download of <paramref name="name"/> goes.</summary>
    public static string DownloadPath(string name) => FilesDir + Md5.OfText(name);

    public static void Discard()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }

    void Save() => AtomicFile.WriteAllText(RecordPath, JsonSerializer.Serialize(record));

    static Record? Read()
    {
        try
        {
            return File.Exists(RecordPath) ? JsonSerializer.Deserialize<Record>(File.ReadAllText(RecordPath)) : null;
        }
        catch (JsonException e)
        {
            Logger.Error($"{RecordPath} is damaged ({e.Message}); the staged update starts over");
            return null;
        }
    }

    /// <summary>Called once the switch is done: the record goes first, so a kill now leaves no stage that looks usable.</summary>
    internal static void Clear()
    {
        File.Delete(RecordPath);
        Discard();
    }
}
