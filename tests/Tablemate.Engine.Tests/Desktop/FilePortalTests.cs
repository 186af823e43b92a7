/*
 * Runs FileChooser against a fake desktop portal on a private D-Bus bus. The chooser calls
 * OpenFile, the portal sends a Response signal and then the method reply, and the chooser must
 * turn the signal into a FileChoice. The portal also keeps the title it was sent, so the request
 * can be checked as well as the answer.
 */
using Tmds.DBus.Protocol;
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Tests.Desktop;

public class FilePortalTests
{
    /// <summary>A file-chooser portal that answers every request at once, before its reply names the request.</summary>
    sealed class Portal(uint response, string[] uris) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/portal/desktop";
        public bool HandlesChildPaths => false;
        public string Title = "";

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.MemberAsString != "OpenFile")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            var reader = context.Request.GetBodyReader();
            // The body starts with the parent window handle, which has to be read to get to the
            // title behind it.
            reader.ReadString();
            Title = reader.ReadString();
            const string request = "/org/freedesktop/portal/desktop/request/test/1";
            // The signal goes out before the reply that tells the caller the request path. A
            // client that subscribes only after that reply would miss the answer and wait forever.
            using (var signal = context.DBusConnection.GetMessageWriter())
            {
                // With no destination the signal is broadcast. Its body is a response code
                // followed by a dictionary of results, and must be written in that order.
                signal.WriteSignalHeader(null, request, "org.freedesktop.portal.Request", "Response", "ua{sv}");
                signal.WriteUInt32(response);
                signal.WriteDictionary(new Dictionary<string, VariantValue> { ["uris"] = VariantValue.Array(uris) });
                context.DBusConnection.TrySendMessage(signal.CreateMessage());
            }
            using var reply = context.CreateReplyWriter("o");
            reply.WriteObjectPath(request);
            context.Reply(reply.CreateMessage());
            return default;
        }
    }

    [BusTheory]
    [InlineData(0u, "file:///home/u/Pictures/cat%20one.png", ChoiceOutcome.Chosen, "/home/u/Pictures/cat one.png")]
    [InlineData(1u, "", ChoiceOutcome.Cancelled, "")]
    public async Task The_portal_answers_with_the_chosen_file_or_a_cancel(uint response, string uri, ChoiceOutcome outcome, string path)
    {
        // Using declarations are disposed in reverse order, so both connections close before the
        // daemon is killed.
        using var bus = new PrivateSessionBus();
        var portal = new Portal(response, uri.Length > 0 ? [uri] : []);
        using var serving = await bus.ServeAsync("org.freedesktop.portal.Desktop", portal);
        using var session = new SessionBus(bus.Address);
        // The zenity path does not exist, so a chosen file can only come from the portal. The time
        // limit turns a lost signal into a failed test instead of a hang.
        var choice = await new FileChooser(session, zenity: "/nonexistent/zenity").ChooseImageAsync("Choose a picture").WaitAsync(TimeSpan.FromSeconds(10));
        // The portal sends a file URI, and the choice holds a plain path: "cat%20one.png" becomes
        // "cat one.png".
        Assert.Equal(new FileChoice(outcome, path), choice);
        Assert.Equal("Choose a picture", portal.Title);
    }
}
