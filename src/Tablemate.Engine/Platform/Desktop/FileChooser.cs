/*
 * Asks the desktop for one image path and reports whether the user chose, cancelled or could not
 * be asked. ChooseImageAsync tries the portal, then zenity; a null from either means it gave no
 * usable answer and lets the next one try, while a cancel counts as an answer and ends the search.
 * The portal replies in two parts, a request path from the call and a later signal carrying the
 * result, and a dictionary local to the call joins them by that path.
 */
using Tmds.DBus.Protocol;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Platform.Desktop;

public enum ChoiceOutcome { Chosen, Cancelled, NoChooser }

/// <summary>
/// Path is filled only when Outcome is Chosen.
/// </summary>
public readonly record struct FileChoice(ChoiceOutcome Outcome, string Path = "");

/// <summary>
/// Lets the user choose an image file with the desktop's own chooser: the file-chooser portal over D-Bus when a
/// portal runs, else zenity. When neither exists the answer is <see cref="ChoiceOutcome.NoChooser"/> and the app
/// shows its own picker.
/// </summary>
public sealed class FileChooser(SessionBus bus, ProcessRunner? runner = null, string zenity = "zenity")
{
    const string Portal = "org.freedesktop.portal.Desktop";
    readonly ProcessRunner runner = runner ?? ProcessRunner.Default;

    public async Task<FileChoice> ChooseImageAsync(string title)
    {
        if (await bus.HasOwnerAsync(Portal) && await ThroughPortalAsync(title) is { } fromPortal) return fromPortal;
        if (runner.Find(zenity) is { } program && await ThroughZenityAsync(program, title) is { } fromZenity) return fromZenity;
        EngineLog.Info("no desktop file chooser (portal or zenity): the in-window picker is used");
        return new FileChoice(ChoiceOutcome.NoChooser);
    }

    async Task<FileChoice?> ThroughZenityAsync(string program, string title)
    {
        var run = await runner.RunAsync(program, ["--file-selection", "--title=" + title, "--file-filter=Images | *.png *.jpg *.jpeg *.PNG *.JPG *.JPEG"]);
        switch (run)
        {
            // RunAsync hands over the first output line, trimmed, so exit code 0 with a blank line
            // misses this case and is logged below as no choice.
            case (0, { Length: > 0 } path):
                return new FileChoice(ChoiceOutcome.Chosen, path);
            case (1, _):
                return new FileChoice(ChoiceOutcome.Cancelled);
            case var (code, _):
                EngineLog.Warning($"zenity ended with {code}, no file chosen");
                return null;
            // Reached when run is null: the program did not start, which RunAsync has already
            // logged.
            default:
                return null;
        }
    }

    async Task<FileChoice?> ThroughPortalAsync(string title)
    {
        if (await bus.ConnectAsync() is not { } c) return null;
        var responses = new Dictionary<string, TaskCompletionSource<(uint, string[])>>();
        // Whichever comes first, signal or waiting caller, creates the entry and the other finds
        // it. The lock is needed because the signal handler can run on another thread.
        TaskCompletionSource<(uint, string[])> For(string path)
        {
            lock (responses)
            {
                if (!responses.TryGetValue(path, out var tcs)) responses[path] = tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
                return tcs;
            }
        }
        try
        {
            // Watch before asking: the answer may come before the reply that names the request.
            using var watch = await c.WatchSignalAsync(null, null, "org.freedesktop.portal.Request", "Response",
                static (m, _) => (m.PathAsString ?? "", ReadResponse(m)), (Notification<(string Path, (uint, string[]) Answer)> n) =>
                {
                    if (n.HasValue) For(n.Value.Path).TrySetResult(n.Value.Answer);
                }, ObserverFlags.None, emitOnCapturedContext: false);
            var request = await c.CallMethodAsync(OpenFileMessage(c, title), static (m, _) => m.GetBodyReader().ReadObjectPathAsString());
            var (code, uris) = await For(request).Task;
            // A non-zero code counts as a cancel, so zenity is not opened after it.
            if (code != 0 || uris.Length == 0) return new FileChoice(ChoiceOutcome.Cancelled);
            return new FileChoice(ChoiceOutcome.Chosen, new Uri(uris[0]).LocalPath);
        }
        catch (Exception e) when (e is DBusExceptionBase or UriFormatException)
        {
            EngineLog.Warning($"the file-chooser portal failed: {e.Message}");
            return null;
        }
    }

    static (uint, string[]) ReadResponse(Message m)
    {
        var reader = m.GetBodyReader();
        var code = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        // Without "uris" the list is empty, which the caller turns into a cancel.
        return (code, results.TryGetValue("uris", out var uris) ? uris.GetArray<string>() : []);
    }

    static MessageBuffer OpenFileMessage(DBusConnection c, string title)
    {
        using var writer = c.GetMessageWriter();
        // The writes below must follow this signature's order: two strings, then the options
        // dictionary.
        writer.WriteMethodCallHeader(Portal, "/org/freedesktop/portal/desktop", "org.freedesktop.portal.FileChooser", "OpenFile", "ssa{sv}");
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteDictionary(new Dictionary<string, VariantValue> { ["modal"] = VariantValue.Bool(true) });
        return writer.CreateMessage();
    }
}
