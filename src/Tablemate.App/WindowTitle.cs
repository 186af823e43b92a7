using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;

namespace Tablemate.App;

/// <summary>The window's title: the app's name and the version of the build in the package folder.</summary>
static class WindowTitle
{
    public static string For(EnginePaths paths)
    {
        var record = Path.Combine(paths.PackageDir, BuiltinResources.FolderName, "Data", "Channel.json");
        try
        {
            var channel = LocalChannelData.FromJson(File.ReadAllText(record), record);
            var name = channel.AppName.Length > 0 ? channel.AppName : "Tablemate";
            return channel.Version.Length > 0 ? $"{name} {channel.Version}" : name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The client reports a missing or damaged build record itself; the title just goes without a version.
            return "Tablemate";
        }
    }
}
