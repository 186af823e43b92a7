using System.Text.Json;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// Puts a whole verified stage in place with its records in one step. The journal "switch.json" (new data version,
/// the new installed-files record and the files to remove) is written first, in one rename; from then on the
/// switch only goes forward: every start that finds the journal finishes it before anything reads the live
/// folders. So a kill at any moment leaves the old version whole or, at the next start, the new one whole.
/// </summary>
public static class UpdateSwitch
{
    static string JournalPath => UpdateStage.Root + "switch.json";

    /// <summary>Told of each staged file just before it moves in; the tests stop a switch half-way through it.</summary>
    internal static Action<string>? Moving;

    sealed record Journal(int Svn, Dictionary<string, string> InstalledFiles, List<string> Remove);

    public static void Commit(int svn, IReadOnlyDictionary<string, string> installedFiles, IEnumerable<string> remove)
    {
        AtomicFile.WriteAllText(JournalPath, JsonSerializer.Serialize(new Journal(svn, new(installedFiles), remove.ToList())));
        Apply();
    }

    /// <summary>Finishes a switch a kill interrupted; false when there was none.</summary>
    public static bool Recover()
    {
        if (!File.Exists(JournalPath)) return false;
        Logger.Warning("an update switch was cut short; finishing it");
        Apply();
        return true;
    }

    static void Apply()
    {
        Journal journal;
        try
        {
            journal = JsonSerializer.Deserialize<Journal>(File.ReadAllText(JournalPath)) ?? throw new JsonException("null journal");
        }
        catch (JsonException e)
        {
            // Written in one rename, so only an outside hand damages it; nothing has been moved before it is whole.
            Logger.Error($"{JournalPath} is unreadable ({e.Message}); the staged update is dropped");
            UpdateStage.Clear();
            return;
        }
        MoveTree(UpdateStage.ScriptsDir, ClientServices.Current.Folders.LuaDirectory);
        MoveTree(UpdateStage.BundlesDir, ClientServices.Current.Folders.BundleDirectory);
        if (File.Exists(UpdateStage.InfoBundlePath)) File.Move(UpdateStage.InfoBundlePath, ClientServices.Current.Folders.GetBundleLocalPathByName(ShellNames.LocalInfoBundleName), overwrite: true);
        foreach (var path in journal.Remove) File.Delete(path);
        VersionRecords.SaveInstalledFiles(journal.InstalledFiles);
        ClientServices.Current.Store.SetInt(ShellNames.SvnVersionKey, journal.Svn);
        ClientServices.Current.Store.Save();
        UpdateStage.Clear();
        InstalledContent.Changed(ClientServices.Current);
    }

    // File by file, so a move cut short goes on with the files still staged.
    static void MoveTree(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            Moving?.Invoke(file);
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(file, target, overwrite: true);
        }
    }
}
