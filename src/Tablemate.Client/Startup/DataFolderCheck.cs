using Tablemate.Formats.IO;

namespace Tablemate.Client.Startup;

/// <summary>
/// Whether the data folder takes writes, asked before the start-up touches it. When it does not, the player gets a
/// dialog that says so and stderr a line (the log file lives in that folder), instead of a start that hangs.
/// </summary>
public static class DataFolderCheck
{
    const string ProbeName = ".write-check";

    public static bool IsWritable()
    {
        var folder = ClientServices.Current.Folders.DataPath;
        try
        {
            AtomicFile.WriteAllText(folder + ProbeName, "ok");
            File.Delete(folder + ProbeName);
            return true;
        }
        catch (IOException e) when (FreeSpace.IsFull(e))
        {
            Console.Error.WriteLine($"tablemate: the data folder {folder} is full: {e.Message}");
            PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, folder);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tablemate: the data folder {folder} cannot be written: {e.Message}");
            Logger.Error($"the data folder {folder} cannot be written: {e.Message}");
            PokerClient.AbortErrorHandler(Localizable.DataFolderUnwritable(folder));
            return false;
        }
    }
}
