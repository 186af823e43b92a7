/*
 * Tests desktop notifications against a fake notification server on a private D-Bus session bus,
 * and the refusals and log-only delivery that need no server. The server answers each call and
 * queues a line of text describing it, which the test takes out and compares. Clicks travel the
 * other way, as signals sent from the server's connection. Calls and signals arrive
 * asynchronously, so the tests wait with a time limit instead of checking at once.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Tests.Desktop;

public class DesktopNotificationsTests
{
    /// <summary>A notification server that records what it is asked and answers ids from 7 on.</summary>
    sealed class NotificationServer : IPathMethodHandler
    {
        /// <summary>
        /// Starting at 7 keeps server ids apart from the ids the tests pass to Schedule, so mixing
        /// up the two would show.
        /// </summary>
        uint next = 7;
        /// <summary>
        /// The handler adds from the connection's side while the test waits to take, so the
        /// collection must be thread-safe and able to block.
        /// </summary>
        public readonly BlockingCollection<string> Calls = new();
        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var reader = context.Request.GetBodyReader();
            switch (context.Request.MemberAsString)
            {
                case "Notify":
                    var app = reader.ReadString();
                    // Body values can only be read in order, so the replaced id and the icon are
                    // read and dropped to reach the summary.
                    reader.ReadUInt32();
                    reader.ReadString();
                    var summary = reader.ReadString();
                    var body = reader.ReadString();
                    var id = next++;
                    using (var writer = context.CreateReplyWriter("u"))
                    {
                        writer.WriteUInt32(id);
                        // The reply goes out before the call is recorded, so a test that sees the
                        // line knows the id has been sent.
                        context.Reply(writer.CreateMessage());
                    }
                    Calls.Add($"Notify {app}|{summary}|{body} -> {id}");
                    break;
                case "CloseNotification":
                    var closed = reader.ReadUInt32();
                    // A null signature makes an empty reply; the caller still gets its
                    // confirmation.
                    using (var writer = context.CreateReplyWriter(null))
                        context.Reply(writer.CreateMessage());
                    Calls.Add($"Close {closed}");
                    break;
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }

        /// <summary>
        /// A timeout returns text instead of throwing, so the failed comparison shows what was
        /// missing.
        /// </summary>
        public string Next() => Calls.TryTake(out var call, TimeSpan.FromSeconds(10)) ? call : "nothing within 10 s";
    }

    static void Click(DBusConnection server, uint id)
    {
        using var writer = server.GetMessageWriter();
        // With no destination the signal is broadcast. Its signature "us" is the server's
        // notification id followed by the action key, and the two writes below must keep that
        // order.
        writer.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString("default");
        server.TrySendMessage(writer.CreateMessage());
    }

    [BusFact]
    public async Task Notifications_are_shown_closed_and_clicked_through_the_desktop()
    {
        using var bus = new PrivateSessionBus();
        var server = new NotificationServer();
        using var serving = await bus.ServeAsync("org.freedesktop.Notifications", server);
        using var session = new SessionBus(bus.Address);
        using var notifications = new DesktopNotifications(session, "TablemateTest");

        Assert.True(notifications.Schedule(3, "Table ready", "Your seat is waiting", TimeSpan.Zero));
        Assert.Equal("Notify TablemateTest|Table ready|Your seat is waiting -> 7", server.Next());
        Assert.False(notifications.LaunchedFromNotification);

        Click(serving, 99); // not ours
        Click(serving, 7);
        // Polls for up to 5 s, since the signal gives the test nothing to await.
        for (var i = 0; i < 100 && !notifications.LaunchedFromNotification; i++) await Task.Delay(50);
        Assert.True(notifications.LaunchedFromNotification);

        Assert.True(notifications.Clear(3));
        // The caller clears its own id 3, and the server must be asked to close 7, the id it gave
        // out.
        Assert.Equal("Close 7", server.Next());
    }

    [BusFact]
    public async Task A_waiting_notification_cleared_is_never_shown()
    {
        using var bus = new PrivateSessionBus();
        var server = new NotificationServer();
        using var serving = await bus.ServeAsync("org.freedesktop.Notifications", server);
        using var notifications = new DesktopNotifications(new SessionBus(bus.Address));
        Assert.True(notifications.Schedule(1, "in an hour", "", TimeSpan.FromHours(1)));
        Assert.True(notifications.Schedule(2, "in a second", "", TimeSpan.FromSeconds(1)));
        notifications.ClearAll();
        Assert.True(notifications.Schedule(3, "now", "", TimeSpan.Zero));
        // Id 7 is the server's first, so neither of the cleared notifications reached it earlier.
        Assert.Equal("Notify Tablemate|now| -> 7", server.Next());
        // The 1.5 s wait outlasts the one-second delay of notification 2, which would show up here
        // if its timer had survived.
        Assert.False(server.Calls.TryTake(out var late, TimeSpan.FromSeconds(1.5)), late);
    }

    [Fact]
    public void Bad_requests_are_refused_with_a_log_line()
    {
        using var notifications = new DesktopNotifications(new SessionBus(""));
        using var log = EngineLog.Capture();
        // The delay is checked when scheduling, so the call itself returns false.
        Assert.False(notifications.Schedule(1, "t", "m", TimeSpan.FromMinutes(-1)));
        Assert.True(log.Contains(LogSeverity.Warning, "negative"));
        Assert.False(notifications.Clear(42));
        Assert.True(log.Contains(LogSeverity.Warning, "no notification has that id"));
    }

    [Fact]
    public async Task Without_a_session_bus_a_notification_is_only_logged()
    {
        using var notifications = new DesktopNotifications(new SessionBus(""));
        using var log = EngineLog.Capture();
        var delivered = new TaskCompletionSource<int>();
        // The handler is attached before scheduling because a zero delay may deliver at once.
        notifications.Delivered += id => delivered.TrySetResult(id);
        Assert.True(notifications.Schedule(5, "Hello", "world", TimeSpan.Zero));
        Assert.Equal(5, await delivered.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(log.Contains("only logged): Hello: world"));
    }
}
