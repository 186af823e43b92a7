/*
 * Gives tests a D-Bus daemon of their own, so they neither need nor disturb the user's session
 * bus. The constructor starts the daemon and takes its address from standard output, ServeAsync
 * connects a service to it, and Dispose ends the process. The two attributes skip tests on
 * machines without the daemon.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Tablemate.Engine.Tests.Desktop;

/// <summary>A D-Bus session bus of the test's own (dbus-daemon on a private socket), ended when disposed.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly Process daemon;

    public static bool Available => File.Exists("/usr/bin/dbus-daemon");

    public PrivateSessionBus()
    {
        var info = new ProcessStartInfo("/usr/bin/dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the daemon stays the process started here, so killing that process really
        // ends the bus. --print-address writes the line read below.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address" }) info.ArgumentList.Add(a);
        daemon = Process.Start(info)!;
        // Blocks until the daemon has printed its address. A null means it closed its output
        // without printing one, for example because it failed at startup.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
    }

    public string Address { get; }

    /// <summary>A second client that owns <paramref name="name"/> and answers calls on <paramref name="handler"/>'s path.</summary>
    public async Task<DBusConnection> ServeAsync(string name, IPathMethodHandler handler)
    {
        var c = new DBusConnection(Address);
        await c.ConnectAsync();
        // The handler is in place before the name is taken, so whoever finds the name on the bus
        // also gets an answer. The caller owns the returned connection and disposes it.
        c.AddMethodHandler(handler);
        await c.RequestNameAsync(name);
        return c;
    }

    public void Dispose()
    {
        daemon.Kill();
        // Kill does not wait for the process to end, so this makes sure the bus is gone when
        // Dispose returns.
        daemon.WaitForExit();
        daemon.Dispose();
    }
}

public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        // xUnit skips a test whose attribute has a Skip text and shows that text as the reason.
        if (!PrivateSessionBus.Available) Skip = "dbus-daemon is not installed (./tablemate setup installs the dbus package)";
    }
}

public sealed class BusTheoryAttribute : TheoryAttribute
{
    public BusTheoryAttribute()
    {
        if (!PrivateSessionBus.Available) Skip = "dbus-daemon is not installed (./tablemate setup installs the dbus package)";
    }
}
