using Tmds.DBus.Protocol;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// Local notifications as desktop notifications (org.freedesktop.Notifications): each waits on a timer for its
/// delay, then is shown; clearing by the app's own id cancels a waiting one or closes a shown one. Clicking one
/// marks the app as launched from a notification. Without a session bus a notification is only logged.
/// </summary>
public sealed class DesktopNotifications : IDisposable
{
    const string Service = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    const string Interface = "org.freedesktop.Notifications";

    readonly SessionBus bus;
    readonly TimeProvider time;
    readonly string appName;
    readonly object gate = new();
    readonly Dictionary<int, ITimer> waiting = new();
    readonly Dictionary<int, uint> shown = new();
    Task? watching;
    int launchedFromNotification;

    public DesktopNotifications(SessionBus bus, string appName = "Tablemate", TimeProvider? time = null)
    {
        this.bus = bus;
        this.appName = appName;
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>True once the user clicked one of this app's notifications.</summary>
    public bool LaunchedFromNotification => Volatile.Read(ref launchedFromNotification) == 1;

    /// <summary>Raised (on a worker thread) when a notification was handed to the desktop or, without a bus, logged.</summary>
    public event Action<int>? Delivered;

    /// <summary>The longest delay a timer can wait (about 49 days).</summary>
    public static readonly TimeSpan MaxDelay = TimeSpan.FromMilliseconds(uint.MaxValue - 1);

    /// <summary>Schedules the notification <paramref name="id"/>, replacing a waiting or shown one of the same id; false (logged) for a negative or too long delay.</summary>
    public bool Schedule(int id, string title, string message, TimeSpan delay)
    {
        if (delay < TimeSpan.Zero || delay > MaxDelay)
        {
            EngineLog.Warning($"notification {id} not scheduled: the delay {delay.TotalMinutes} min is {(delay < TimeSpan.Zero ? "negative" : "longer than a timer can wait")}");
            return false;
        }
        lock (gate)
        {
            if (waiting.Remove(id, out var old)) old.Dispose();
            waiting[id] = time.CreateTimer(_ => _ = ShowAsync(id, title, message), null, delay, Timeout.InfiniteTimeSpan);
        }
        EngineLog.Info($"notification {id} '{title}' scheduled in {delay.TotalSeconds:0.#} s");
        return true;
    }

    /// <summary>Cancels or closes the notification <paramref name="id"/>; false (logged) when no such notification exists.</summary>
    public bool Clear(int id)
    {
        uint serverId;
        lock (gate)
        {
            var wasWaiting = waiting.Remove(id, out var timer);
            timer?.Dispose();
            if (!shown.Remove(id, out serverId))
            {
                if (!wasWaiting) EngineLog.Warning($"notification {id} not cleared: no notification has that id");
                return wasWaiting;
            }
        }
        _ = CloseAsync(serverId);
        return true;
    }

    public void ClearAll()
    {
        int[] ids;
        lock (gate) ids = waiting.Keys.Concat(shown.Keys).Distinct().ToArray();
        foreach (var id in ids) Clear(id);
    }

    async Task ShowAsync(int id, string title, string message)
    {
        lock (gate)
        {
            if (waiting.Remove(id, out var timer)) timer.Dispose();
            else return; // cleared while the timer fired
        }
        try
        {
            if (await bus.ConnectAsync() is not { } c)
            {
                EngineLog.Info($"notification {id} (no desktop notifications, only logged): {title}: {message}");
                return;
            }
            await WatchClicksAsync(c);
            uint replaces;
            lock (gate) replaces = shown.GetValueOrDefault(id);
            var serverId = await c.CallMethodAsync(NotifyMessage(c, replaces, title, message), static (m, _) => m.GetBodyReader().ReadUInt32());
            lock (gate) shown[id] = serverId;
            EngineLog.Info($"notification {id} shown: {title}");
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException)
        {
            EngineLog.Warning($"notification {id} could not be shown ({e.Message}), only logged: {title}: {message}");
        }
        finally
        {
            Delivered?.Invoke(id);
        }
    }

    async Task CloseAsync(uint serverId)
    {
        try
        {
            if (await bus.ConnectAsync() is not { } c) return;
            await c.CallMethodAsync(CloseMessage(c, serverId));
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException)
        {
            EngineLog.Warning($"notification could not be closed: {e.Message}");
        }
    }

    MessageBuffer NotifyMessage(DBusConnection c, uint replaces, string title, string message)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(replaces);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(message);
        writer.WriteArray(new[] { "default", "Open" });
        writer.WriteDictionary(new Dictionary<string, VariantValue>());
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    static MessageBuffer CloseMessage(DBusConnection c, uint serverId)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u");
        writer.WriteUInt32(serverId);
        return writer.CreateMessage();
    }

    Task WatchClicksAsync(DBusConnection c)
    {
        lock (gate)
            return watching ??= c.WatchSignalAsync(Service, ObjectPath, Interface, "ActionInvoked",
                static (m, _) => m.GetBodyReader().ReadUInt32(), (Notification<uint> n) =>
                {
                    if (!n.HasValue) return;
                    lock (gate)
                        if (!shown.ContainsValue(n.Value)) return;
                    Volatile.Write(ref launchedFromNotification, 1);
                    EngineLog.Info("launched from a notification");
                }, ObserverFlags.None, emitOnCapturedContext: false).AsTask();
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var t in waiting.Values) t.Dispose();
            waiting.Clear();
        }
    }
}
