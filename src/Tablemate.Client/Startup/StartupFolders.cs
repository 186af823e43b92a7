using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Startup;

/// <summary>
/// The two folders a start needs, checked before anything reads or writes them: the package folder, which must
/// hold the app's built-in resources, and the data folder, which must be a folder that takes writes (made when
/// missing). The answer is a sentence naming the folder, for the window and for stderr.
/// </summary>
public static class StartupFolders
{
    const string ProbeName = ".write-check";

    /// <summary>What is wrong with the folders, or null when a start can go on.</summary>
    public static string? Problem(GameEngine engine)
    {
        var paths = engine.Paths;
        if (!Directory.Exists(paths.PackageDir))
            return $"The package folder {paths.PackageDir} does not exist. Start the app with --package-dir pointing at its package (./tablemate run does this).";
        if (!BuiltinResources.Of(engine).Exists(IMO.UIRootPath))
            return $"The package folder {paths.PackageDir} holds no app package (its {BuiltinResources.FolderName} folder has no {IMO.UIRootPath}).";
        return DataFolderProblem(paths);
    }

    static string? DataFolderProblem(EnginePaths paths)
    {
        var folder = paths.DataDir;
        if (File.Exists(folder)) return $"The data folder {folder} is a file, not a folder. Move the file away or choose another folder with --data-dir.";
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ProbeName);
            AtomicFile.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} cannot be written ({e.Message}). Make it writable or choose another folder with --data-dir.";
        }
    }
}
