/*
 * Follows a crash file through its life: written with stack, settings and recent log lines but
 * without secrets, offered in a dialog, uploaded on confirmation, and deleted once the upload
 * succeeded. Each test writes into its own temporary folder, while the upload server is shared by
 * the class. Requests make progress as rig.Host runs frames, so the tests wait with RunUntil for
 * their outcome.
 */
using Tablemate.Client.Diagnostics;
using Tablemate.Client.Tests.Net;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class CrashFilesTests : IClassFixture<UploadServerFixture>, IDisposable
{
    readonly UploadServerFixture receiver;
    /// <summary>
    /// Stands both in the settings and in the log lines, so one search for it checks the redaction
    /// of both.
    /// </summary>
    const string Key = "0123456789abcdef";
    readonly string folder = Directory.CreateTempSubdirectory("tm-crash-").FullName;
    readonly RecentLogLines recent = new();
    readonly HttpRig rig = new();
    readonly CrashFiles crashes;

    public CrashFilesTests(UploadServerFixture receiver)
    {
        this.receiver = receiver;
        var settings = ClientSettings.Load(folder, folder, new Dictionary<string, string> { ["TcpEncryptKey"] = Key });
        crashes = new CrashFiles(() => Path.Combine(folder, CrashFiles.FolderName), recent, () => settings.ToJson(withSecrets: false));
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Really throws, because an exception that was merely constructed has no stack trace to write.
    /// </summary>
    static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("boom in the frame loop");
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void A_crash_file_holds_the_stack_the_last_200_lines_the_version_and_no_secrets()
    {
        for (var i = 0; i < 250; i++) recent.Write(new LogEntry(LogSeverity.Info, $"line {i} token={Key}"));
        var text = File.ReadAllText(crashes.Write(Thrown(), DateTimeOffset.Now));

        Assert.Contains("System.InvalidOperationException: boom in the frame loop", text);
        Assert.Contains("at Tablemate.Client.Tests.Diagnostics.CrashFilesTests.Thrown()", text);
        Assert.Contains($"version: {AppConst.AppName} ", text);
        Assert.Contains("\"TcpEncryptKey\": \"[redacted]\"", text);
        Assert.DoesNotContain(Key, text);
        // Takes everything after the heading and drops the heading itself with [1..]. This works
        // as long as the log lines are the last section of the file.
        var lines = text[text.IndexOf("last log lines:\n", StringComparison.Ordinal)..].Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];
        Assert.Equal(200, lines.Length);
        Assert.EndsWith("line 50 token=[redacted]", lines[0]);
        Assert.EndsWith("line 249 token=[redacted]", lines[^1]);
    }

    [Fact]
    public void Offered_at_the_next_start_and_confirmed_the_file_is_sent_and_removed()
    {
        var path = crashes.Write(Thrown(), DateTimeOffset.Now);
        // Read before sending, since a successful upload deletes the file.
        var content = File.ReadAllBytes(path);
        var dialogs = new RecordedDialogs();
        crashes.OfferPending(dialogs, rig.Client, receiver.Server.BaseUrl + "/upload/crash");
        var (id, confirm) = Assert.Single(dialogs.Pushed);
        Assert.Equal(CrashFiles.DialogId, id);

        confirm!();
        Assert.True(rig.Host.RunUntil(() => !File.Exists(path), 500), "the crash file was not sent");
        // The store is shared with the class's other tests, so the upload is found by the crash
        // file's own name.
        var stored = receiver.Store.List().Single(f => f.Name.EndsWith("_crash_" + Path.GetFileName(path), StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(receiver.Store.Folder, stored.Name)));
        Assert.Empty(crashes.Pending());
    }

    [Fact]
    public void A_crash_file_stays_when_the_server_is_down()
    {
        var path = crashes.Write(Thrown(), DateTimeOffset.Now);
        using var log = EngineLog.Capture();
        crashes.Send(crashes.Pending(), rig.Client, "http://127.0.0.1:1/upload/crash");
        // Waiting for the warning first proves that the attempt is over; otherwise the file could
        // still exist merely because nothing had happened yet.
        Assert.True(rig.Host.RunUntil(() => log.Contains(LogSeverity.Warning, "not sent"), 500));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Without_crash_files_nothing_is_asked()
    {
        var dialogs = new RecordedDialogs();
        crashes.OfferPending(dialogs, rig.Client, "http://127.0.0.1:1/");
        Assert.Empty(dialogs.Pushed);
    }

    sealed class RecordedDialogs : ITipsDialogs
    {
        public readonly List<(string Id, Action? Confirm)> Pushed = [];

        /// <summary>
        /// Records the dialog without answering it, so a test decides when to confirm.
        /// </summary>
        public void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText) =>
            Pushed.Add((id, confirmEvent));
    }
}
