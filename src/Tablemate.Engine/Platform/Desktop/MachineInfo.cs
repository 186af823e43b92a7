using System.Runtime.InteropServices;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// What the machine tells about itself through its file system: model, operating system, battery, Wi-Fi and free
/// disk space. The roots are parameters so a test can lay out a machine of its own.
/// </summary>
public sealed class MachineInfo(string sysRoot = "/sys", string etcRoot = "/etc")
{
    /// <summary>The level reported when the machine has no battery (a desktop on mains power).</summary>
    public const float NoBatteryLevel = 100;

    /// <summary>"model-system", every blank removed: "ThinkPadX1-Debian12(bookworm)".</summary>
    public string SystemInfo() => WithoutBlanks(Model() + "-" + OperatingSystem());

    public string Model()
    {
        var dmi = Path.Combine(sysRoot, "class", "dmi", "id");
        var product = ReadLine(Path.Combine(dmi, "product_name"));
        var vendor = ReadLine(Path.Combine(dmi, "sys_vendor"));
        if (!string.IsNullOrEmpty(product)) return string.IsNullOrEmpty(vendor) || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : vendor + " " + product;
        return string.IsNullOrEmpty(vendor) ? "PC" : vendor;
    }

    public string OperatingSystem()
    {
        foreach (var line in ReadLines(Path.Combine(etcRoot, "os-release")))
            if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                return line["PRETTY_NAME=".Length..].Trim('"', '\'');
        return RuntimeInformation.OSDescription;
    }

    /// <summary>The charge of the first battery in percent; <see cref="NoBatteryLevel"/> without one.</summary>
    public float BatteryLevel()
    {
        foreach (var supply in Entries(Path.Combine(sysRoot, "class", "power_supply")))
        {
            if (!string.Equals(ReadLine(Path.Combine(supply, "type")), "Battery", StringComparison.OrdinalIgnoreCase)) continue;
            if (float.TryParse(ReadLine(Path.Combine(supply, "capacity")), System.Globalization.CultureInfo.InvariantCulture, out var level))
                return Math.Clamp(level, 0, 100);
        }
        return NoBatteryLevel;
    }

    public WifiState Wifi()
    {
        var state = WifiState.NoAdapter;
        foreach (var net in Entries(Path.Combine(sysRoot, "class", "net")))
        {
            if (!Directory.Exists(Path.Combine(net, "wireless")) && !Directory.Exists(Path.Combine(net, "phy80211"))) continue;
            if (ReadLine(Path.Combine(net, "operstate")) == "up") return WifiState.Connected;
            state = WifiState.Disconnected;
        }
        return state;
    }

    /// <summary>Bytes free for this user on the disk that holds <paramref name="folder"/>; -1 when it cannot be told.</summary>
    public static long FreeDiskSpace(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Diagnostics.EngineLog.Warning($"free disk space of {folder} unknown: {e.Message}");
            return -1;
        }
    }

    static string WithoutBlanks(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));

    static IEnumerable<string> Entries(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal) : [];

    static string ReadLine(string path) => ReadLines(path).FirstOrDefault()?.Trim() ?? "";

    static IEnumerable<string> ReadLines(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

public enum WifiState { NoAdapter, Disconnected, Connected }
