namespace Tablemate.Client.Startup.Packs;

/// <summary>Free bytes on the volume that holds a folder, found from the folder or its nearest existing parent.</summary>
public static class FreeSpace
{
    public static long Of(string folder)
    {
        var existing = Path.GetFullPath(folder);
        while (!Directory.Exists(existing)) existing = Path.GetDirectoryName(existing) ?? throw new DirectoryNotFoundException($"no existing parent of {folder}");
        return new DriveInfo(existing).AvailableFreeSpace;
    }
}
