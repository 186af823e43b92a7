namespace Tablemate.Client.Startup.Packs;

/// <summary>Free bytes on the volume that holds a folder, and whether a failed write ran out of them.</summary>
public static class FreeSpace
{
    /// <summary>Room kept free beyond what pending files need, for records, logs and the store.</summary>
    public const long Margin = 16L << 20;

    public static long Of(string folder)
    {
        var existing = Path.GetFullPath(folder);
        while (!Directory.Exists(existing)) existing = Path.GetDirectoryName(existing) ?? throw new DirectoryNotFoundException($"no existing parent of {folder}");
        return new DriveInfo(existing).AvailableFreeSpace;
    }

    /// <summary>ENOSPC on Unix; ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    public static bool IsFull(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x70 or 0x27 : e.HResult == 28;
}
