/*
 * Starts the client with its scripts on an empty data folder and uses the lobby as a player would,
 * through pointer input on the widgets. Boot runs until the lobby title shows or a dialog appears;
 * the test then switches the language both ways and reads the title back. Download sizes are
 * gathered by a progress listener and log lines by a capture, both set up before Boot so that
 * nothing early is missed.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Tools.Tests.HotUpdate;

[Collection(HotUpdateStatics.Name)]
public sealed class FirstRunTests
{
    const string Lobby = "LobbyPanel/";

    [Fact]
    public async Task On_the_first_start_of_a_fresh_data_folder_the_lobby_switches_to_chinese_and_no_missing_file_is_logged_as_a_fault()
    {
        await using var rig = await UpdateRig.StartAsync(signed: true);
        using var log = EngineLog.Capture();
        var downloadReports = new List<string>();
        TablemateDelegates.UpdateProgressDelegate listen = (_, _, isDownload, size, _) => { if (isDownload) downloadReports.Add(size); };
        rig.Progress.Listeners += listen;
        // Stopping at a dialog as well lets a failed start end at once and show up in the next
        // check, not as a long wait.
        var run = rig.Boot(scripts: true, until: r => Text(Lobby + "Title") == "Tablemate" || r.Services.Dialogs.Count > 0);
        try
        {
            Assert.Empty(run.Services.Dialogs);
            // The demo's update is small, under the size that shows a bar; its sizes still show while it downloads.
            Assert.NotEmpty(downloadReports);
            // Both figures have two decimals and the total is below one megabyte, as in
            // "0.01MB/0.02MB".
            Assert.All(downloadReports, r => Assert.Matches(@"^\d+\.\d\dMB/0\.\d\dMB$", r));
            Assert.True(Text(Lobby + "Title") == "Tablemate", string.Join("\n", log.Entries.Select(e => e.Text)));

            Click(run, Lobby + "Chinese");
            Assert.Equal("zh", PersistentDataMgr.GetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY));
            Assert.Equal("牌桌伙伴", Text(Lobby + "Title"));
            Click(run, Lobby + "English");
            Assert.Equal("Tablemate", Text(Lobby + "Title"));

            // Nothing in the data folder was opened before it was there, and no missing file of it was a fault.
            var faults = log.Entries.Where(e => e.Severity != LogSeverity.Info && (e.Text.Contains(rig.DataDir, StringComparison.Ordinal) || e.Text.Contains("no bundle holds", StringComparison.Ordinal)))
                .Select(e => e.Text).ToList();
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            rig.Progress.Listeners -= listen;
            run.Kill();
        }
    }

    /// <summary>
    /// Answers with a marker text when the label is missing or destroyed, so it can be polled
    /// before the panel exists and a failed comparison names the path.
    /// </summary>
    static string Text(string path) =>
        IMO.UIRoot.Find(path)?.GetComponent<UILabel>() is { IsDestroyed: false } label ? label.Text : $"(no label {path})";

    static void Click(ClientRun run, string path)
    {
        var widget = IMO.UIRoot.Find(path)?.GetComponent<UIWidget>() ?? throw new InvalidOperationException($"no widget {path}");
        var corners = widget.WorldCorners;
        // Corners 0 and 2 are opposite, so their mean is the widget's centre.
        run.Engine.Input.SetPointer((corners[0] + corners[2]) / 2);
        run.Engine.Input.SetPointerButton(0, true);
        // Press and release need a frame each; set within one frame, the press would be
        // overwritten before the engine saw it.
        run.Engine.RunFrame(1f / 30);
        run.Engine.Input.SetPointerButton(0, false);
        run.Engine.RunFrame(1f / 30);
    }
}
