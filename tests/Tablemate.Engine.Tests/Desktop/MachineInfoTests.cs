/*
 * Checks the machine facts that MachineInfo reads from system files, with small "sys" and "etc"
 * trees written under a temp folder in place of the real ones. Put creates the files a case needs,
 * and a missing file stands for missing hardware. Free disk space is measured on the real disk,
 * and the last test covers the install id kept in a data folder.
 */
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Tests.Desktop;

public sealed class MachineInfoTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tablemate-machine-");

    string Sys => Path.Combine(root.FullName, "sys");
    string Etc => Path.Combine(root.FullName, "etc");

    void Put(string relative, string text)
    {
        var path = Path.Combine(root.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A line end is added, as the system's own files have, so the readers have to trim what
        // they read.
        File.WriteAllText(path, text + "\n");
    }

    [Fact]
    public void System_info_is_model_then_system_without_blanks()
    {
        Put("sys/class/dmi/id/sys_vendor", "LENOVO");
        Put("sys/class/dmi/id/product_name", "Think Pad X1");
        Put("etc/os-release", "NAME=\"Debian\"\nPRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"");
        // Vendor and product are joined, then a hyphen and PRETTY_NAME follow, with the blanks
        // removed throughout: "Think Pad X1" becomes "ThinkPadX1".
        Assert.Equal("LENOVOThinkPadX1-DebianGNU/Linux12(bookworm)", new MachineInfo(Sys, Etc).SystemInfo());
    }

    [Fact]
    public void Battery_is_read_from_the_power_supply_and_full_without_one()
    {
        var info = new MachineInfo(Sys, Etc);
        Put("sys/class/power_supply/AC/type", "Mains");
        // A mains adapter is a power supply too, so the type file has to be checked before a
        // supply counts as a battery.
        Assert.Equal(MachineInfo.NoBatteryLevel, info.BatteryLevel());
        Put("sys/class/power_supply/BAT0/type", "Battery");
        Put("sys/class/power_supply/BAT0/capacity", "42");
        // The same MachineInfo sees the battery added after its first reading, so the level must
        // not be cached.
        Assert.Equal(42f, info.BatteryLevel());
    }

    /// <summary>
    /// Each interface is written as name:operstate, with an optional third part that marks it as
    /// wireless. A wired link that is up does not count, and one connected adapter is enough: wlan0
    /// down and wlan1 up gives Connected.
    /// </summary>
    [Theory]
    [InlineData("", WifiState.NoAdapter)]
    [InlineData("eth0:up", WifiState.NoAdapter)]
    [InlineData("eth0:up wlan0:down:wireless", WifiState.Disconnected)]
    [InlineData("wlan0:down:wireless wlan1:up:wireless", WifiState.Connected)]
    public void Wifi_state_comes_from_the_wireless_interfaces(string interfaces, WifiState expected)
    {
        foreach (var spec in interfaces.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = spec.Split(':');
            Put($"sys/class/net/{parts[0]}/operstate", parts[1]);
            // An interface is recognised as wireless by this folder, not by its name.
            if (parts.Length > 2) Directory.CreateDirectory(Path.Combine(Sys, "class", "net", parts[0], "wireless"));
        }
        Assert.Equal(expected, new MachineInfo(Sys, Etc).Wifi());
    }

    [Fact]
    public void Free_disk_space_is_that_of_the_data_folders_disk()
    {
        // The "data" folder has not been created, so the disk must be found for a path that does
        // not exist yet. The upper bound is loose; the check mainly shows a positive result.
        var free = MachineInfo.FreeDiskSpace(Path.Combine(root.FullName, "data"));
        Assert.InRange(free, 1, new DriveInfo("/").TotalSize * 1000);
    }

    [Fact]
    public void The_install_id_is_made_once_and_kept()
    {
        var data = Path.Combine(root.FullName, "data");
        // The data folder is missing at this point, so the first call has to create it as well as
        // the id.
        var first = InstallId.Of(data);
        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, InstallId.Of(data));
        Assert.NotEqual(first, InstallId.Of(Path.Combine(root.FullName, "other")));
        File.WriteAllText(Path.Combine(data, InstallId.FileName), "garbage");
        // File content that is not a valid id is not handed back.
        Assert.NotEqual("garbage", InstallId.Of(data));
    }

    public void Dispose() => root.Delete(recursive: true);
}
