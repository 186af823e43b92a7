using Tmds.DBus.Protocol;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// One lazily opened connection to the user's D-Bus session bus (or a given address, as tests start their own).
/// No bus, or one that refuses the connection, is not an error of the app: callers get null and log their fallback.
/// </summary>
public sealed class SessionBus(string? address = null) : IDisposable
{
    readonly SemaphoreSlim gate = new(1, 1);
    DBusConnection? connection;
    bool failed;

    public string? Address { get; } = address ?? DBusAddress.Session;

    public async Task<DBusConnection?> ConnectAsync()
    {
        await gate.WaitAsync();
        try
        {
            if (connection != null || failed) return connection;
            if (string.IsNullOrEmpty(Address))
            {
                failed = true;
                EngineLog.Warning("no D-Bus session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
                return null;
            }
            var made = new DBusConnection(Address);
            try
            {
                await made.ConnectAsync();
                return connection = made;
            }
            catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException)
            {
                made.Dispose();
                failed = true;
                EngineLog.Warning($"the D-Bus session bus at {Address} cannot be reached: {e.Message}");
                return null;
            }
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Whether a service owns <paramref name="name"/> on the bus.</summary>
    public async Task<bool> HasOwnerAsync(string name)
    {
        if (await ConnectAsync() is not { } c) return false;
        try
        {
            return await c.CallMethodAsync(NameHasOwner(c, name), static (m, _) => m.GetBodyReader().ReadBool());
        }
        catch (DBusExceptionBase)
        {
            return false;
        }
    }

    static MessageBuffer NameHasOwner(DBusConnection c, string name)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s");
        writer.WriteString(name);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        connection?.Dispose();
        gate.Dispose();
    }
}
