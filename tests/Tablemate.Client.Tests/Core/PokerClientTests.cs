/*
 * Drives PokerClient from creation to destruction against a ClientFixture. Each test builds a
 * fixture, usually advances it with Host.Run, and then checks what the client left in the
 * fixture's Journal, its state machine, the engine or the captured log. Creation only prepares the
 * states; the first frame enters the start state, and with the fixture's default start that is
 * where the module factories run. Log capture has to begin before the step under test, and frame
 * counts matter because the expected times are frame count times frame length.
 */
using System.Collections;
using Tablemate.Client.Localization;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

/// <summary>
/// PokerClient.Instance, ClientServices.Current and CoroutineManager are static, so these tests
/// share one xUnit collection, which keeps them from running in parallel with each other.
/// </summary>
[Collection(ClientStatics.Name)]
public class PokerClientTests
{
    [Fact]
    public void Creation_sets_the_frame_rate_and_builds_the_three_states_unentered()
    {
        var f = new ClientFixture(startState: GameStateType.AppStartup);

        Assert.Same(f.Client, PokerClient.Instance);
        Assert.False(f.Client.mIsPause);
        Assert.Equal(30, f.Engine.TargetFrameRate);
        Assert.True(f.Engine.KeepScreenOn);
        Assert.Equal(["AppStartup", "AppUpdate", "AppRun"], f.Client.FSM.StateMap.OrderBy(p => p.Key).Select(p => p.Value.Name));
        // No frame has run, so the machine is not initialized, yet CurState already holds the
        // start state with ID 0. Being current and having been entered are two different things
        // here.
        Assert.False(f.Client.FSM.IsInit);
        Assert.Equal(0u, f.Client.FSM.CurState!.ID);
    }

    [Fact]
    public void The_run_state_reads_the_bundle_list_and_labels_again_from_what_is_installed_by_then()
    {
        var f = new ClientFixture();
        var services = f.Client.Services;
        // As the loading panel of a first start leaves them: read before the packs were released, so empty.
        var listBeforeInstall = services.Resources.Config;
        // A stale label entry, planted so the test can tell a fresh read from a kept one: if the
        // run state reused the old map, "en" would still be there after the frames.
        services.Languages.labelLanguageDataMap["en"] = new TablemateLabelLanguageData("en");

        f.Host.Run(2);

        Assert.Equal("AppRun", f.Client.FSM.CurState!.Name);
        Assert.NotSame(listBeforeInstall, services.Resources.Config);
        Assert.False(services.Languages.labelLanguageDataMap.ContainsKey("en"));
    }

    [Fact]
    public void The_first_frame_enters_the_run_state_which_registers_initializes_and_drives_the_modules()
    {
        var journal = new List<string>();
        // InitializeResult = false makes this module refuse its initialization. The expected
        // journal shows that a refusal is logged as an error but does not take the module out of
        // the update round.
        var refusing = new ModuleRegistryTests.JournalModule("InputModule", journal) { InitializeResult = false };
        var f = new ClientFixture(modules: [() => new ModuleRegistryTests.JournalModule("NativeModule", journal), () => refusing]);
        using var log = EngineLog.Capture();

        f.Host.Run(2);

        Assert.Equal("AppRun", f.Client.FSM.CurState!.Name);
        Assert.True(log.Contains("游戏开始运行"));
        Assert.True(log.Contains(LogSeverity.Error, "Error : GameModule(InputModule) Initialize false."));
        Assert.Equal(1, PersistentDataMgr.GetInt(PokerConst.RunningKey));
        // Entering the state and the first update happen in the same frame, so two frames give one
        // init round and two update rounds, in registration order. Both update arguments are the
        // 0.5 s frame length.
        Assert.Equal([
            "init NativeModule", "init InputModule",
            "update NativeModule 0.5 0.5", "update InputModule 0.5 0.5",
            "update NativeModule 0.5 0.5", "update InputModule 0.5 0.5",
        ], journal);
    }

    [Fact]
    public void A_failure_while_entering_the_run_state_shows_the_quit_dialog_and_reports_InitFaild()
    {
        // The factory throws when the run state calls it, not when the fixture is built, so the
        // failure appears inside the first frame.
        var f = new ClientFixture(modules: [() => throw new InvalidOperationException("no module today")]);
        using var log = EngineLog.Capture();

        f.Host.Run(1);

        var dialog = Assert.Single(f.Journal.Dialogs);
        Assert.Equal("InitFaild", dialog.Id);
        Assert.StartsWith("Run:", dialog.Content);
        Assert.EndsWith(Localizable.InitFaild, dialog.Content);
        // The dialog is checked for the localized text, while the exception's own message is
        // looked for in the crash report and the error log.
        Assert.Contains(f.Journal.Calls, c => c.StartsWith("crash report InitFaild: Run:") && c.EndsWith("no module today"));
        Assert.True(log.Contains(LogSeverity.Error, "no module today"));
        dialog.Confirm!();
        Assert.True(f.Engine.QuitRequested);
    }

    // Frames of 0.5 s; "fN" runs N frames (the first one reaches the run state), "p" pauses, "r" resumes.
    [Theory]
    [InlineData("f2 p f3 r", "60004,0,1|60003,0,1.5", 1)]
    [InlineData("f2 p f1 p f1 r", "60004,0,1|60003,0,1", 1)]
    [InlineData("f2 r", "", 1)]
    [InlineData("f2 p r", "60004,0,1", 1)]
    [InlineData("p f2 r", "", 1)]
    [InlineData("p r f2 p r", "60004,0,1", 2)]
    public void Pause_and_resume_reach_the_scripts_with_their_times(string steps, string expected, int activations)
    {
        // Tracing "f2 p f3 r": two frames put the clock at 1 s, so the pause sends 60004 with "1";
        // three more frames pass, and the resume sends 60003 with the 1.5 s spent paused. In "f2 p
        // f1 p f1 r" the second pause is ignored and the time still counts from the first, giving
        // 1. A resume with no time passed, or whose pause came before the run state, sends
        // nothing.
        using var scripts = new RecordingScriptHost();
        var f = new ClientFixture(modules: [() => scripts.Module]);
        foreach (var step in steps.Split(' '))
        {
            if (step == "p") f.Client.ApplicationStateChange(true);
            else if (step == "r") f.Client.ApplicationStateChange(false);
            else f.Host.Run(int.Parse(step[1..]));
        }

        // Turns the short table form into the recorder's form: "60004,0,1" becomes
        // "number:60004,number:0,string:1". An empty expectation is handled apart because
        // splitting "" still yields one empty element, and a[1] would then be out of range.
        var typed = expected.Length == 0 ? "" : string.Join("|", expected.Split('|').Select(call =>
        {
            var a = call.Split(',');
            return $"number:{a[0]},number:{a[1]},string:{a[2]}";
        }));
        Assert.Equal(typed, scripts.Recorded);
        // Activation is counted apart from the script calls: every "r" step adds one, even where
        // the scripts hear nothing, as in "f2 r".
        Assert.Equal(activations, f.Journal.Calls.Count(c => c == "facebook activate"));
    }

    [Fact]
    public void The_engine_pause_notice_drives_the_state_change()
    {
        using var scripts = new RecordingScriptHost();
        var f = new ClientFixture(modules: [() => scripts.Module]);
        f.Host.Run(2);
        // Capturing starts after the two opening frames, so the matches below can only come from
        // the pause and the resume.
        using var log = EngineLog.Capture();

        f.Engine.NotifyPause(true);
        f.Host.Run(1);
        f.Engine.NotifyPause(false);

        Assert.True(log.Contains(LogSeverity.Warning, "ApplicationStateChange:TrueTrue"));
        Assert.True(log.Contains("暂停1"));
        Assert.True(log.Contains("运行1.5"));
        // The log carries clock times (1 at the pause, 1.5 at the resume), whereas the resume call
        // carries their difference, 0.5.
        Assert.Equal("number:60004,number:0,string:1|number:60003,number:0,string:0.5", scripts.Recorded);
    }

    [Fact]
    public void Destroying_the_client_releases_the_modules_and_leaves_the_run_state()
    {
        var journal = new List<string>();
        var f = new ClientFixture(modules: [
            () => new ModuleRegistryTests.JournalModule("A", journal), () => new ModuleRegistryTests.JournalModule("B", journal)]);
        f.Host.Run(1);
        // Drops the init and update entries of the first frame so that only the release calls
        // remain to compare.
        journal.Clear();
        using var log = EngineLog.Capture();

        f.Client.Node.Destroy();
        // The asserts need the end of the frame to have run after Destroy; the modules are then
        // released in the order they were registered.
        f.Engine.EndFrame();

        Assert.Equal(["release A", "release B"], journal);
        Assert.True(log.Contains("------OnDestroy------"));
        Assert.Null(f.Client.FSM.CurState);
        Assert.Equal(0, f.Client.ModuleCount);
        Assert.Null(PokerClient.Instance);
    }

    [Fact]
    public void AbortErrorHandler_queues_the_quit_dialog_and_stops_every_runner_task_including_BeginFix()
    {
        // With 0.25 s frames, the 8 frames below cover 2 s. That leaves room for the attempt at
        // creation, the retry after 1 s and the abort at 1.6 s.
        var f = new ClientFixture(0.25f, apiLevel: 26);
        var unrelatedSteps = 0;
        var unrelated = CoroutineManager.AddCoroutine(Forever(() => unrelatedSteps++));
        var calledAfterAbort = false;
        CoroutineManager.AddCoroutine(AbortThenContinue(() => calledAfterAbort = true));
        f.Host.Run(8); // BeginFix retries once a second
        Assert.True(f.Journal.FixCalls >= 2);

        var dialog = Assert.Single(f.Journal.Dialogs);
        // Both counters are read after the abort. The next 12 frames last 3 s, long enough for
        // further retries, so unchanged counts prove that the tasks were stopped and not merely
        // waiting.
        var fixCalls = f.Journal.FixCalls;
        var steps = unrelatedSteps;
        f.Host.Run(12);

        Assert.Equal(("AError", "fatal"), (dialog.Id, dialog.Content));
        Assert.NotNull(dialog.Confirm);
        Assert.NotNull(dialog.Cancel);
        Assert.Equal(fixCalls, f.Journal.FixCalls);
        Assert.Equal(steps, unrelatedSteps);
        Assert.True(unrelated.WasStopped);
        // The task that called AbortErrorHandler is stopped as well: it gets as far as its next
        // yield and is not resumed.
        Assert.False(calledAfterAbort);
        // Cancel quits just as Confirm does in the InitFaild test, so neither button lets the
        // player go on.
        dialog.Cancel!();
        Assert.True(f.Engine.QuitRequested);

        static IEnumerator Forever(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        static IEnumerator AbortThenContinue(Action after)
        {
            yield return new Tablemate.Engine.Tasks.WaitForSeconds(1.6f);
            PokerClient.AbortErrorHandler("fatal");
            yield return null;
            after();
        }
    }

    [Theory]
    [InlineData("FixAfter2", 2, "FixAndroidOCrash Suceecss")]
    [InlineData("Throws", 1, "FixAndroidOCrash Error ! ")]
    public void BeginFix_retries_every_second_until_the_fix_applies_and_stops_on_an_error(string behaviour, int calls, string logLine)
    {
        using var log = EngineLog.Capture();
        var attempts = 0;
        var f = new ClientFixture(0.25f, apiLevel: 26);
        // Set after construction because the first attempt has already run by then. "FixAfter2"
        // answers false and then true, giving 2 calls; "Throws" ends the retries at its first
        // call. The 3 s run would expose any extra call.
        f.Journal.FixResult = behaviour == "Throws"
            ? () => throw new InvalidOperationException("java says no")
            : () => ++attempts >= 2;
        f.Journal.FixCalls = 0;
        // The first attempt ran at creation with the default result; count the retries from here.
        f.Host.Run(12);

        Assert.Equal(calls, f.Journal.FixCalls);
        Assert.True(log.Contains(logLine));
    }

    [Fact]
    public void A_failed_extraction_is_shown_with_the_folder_and_the_reason_after_the_packs_name()
    {
        var f = new ClientFixture();
        var folder = Path.Combine(Path.GetTempPath(), "tablemate-no-such-" + Guid.NewGuid().ToString("N"));

        // The folder does not exist, so extraction fails and its reason is kept in the extractor.
        // The handler below is given only the code and the pack name, and takes the folder and
        // reason from there.
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZip(Path.Combine(folder, "missing.zip"), folder));
        PokerClient.DecompressErrorHandler(DecompressReturnCode.FileError, "UnzipSFile:Language");

        var lines = f.Journal.Dialogs.Single().Content.Split('\n');
        Assert.Equal("File Error!(UnzipSFile:Language)", lines[0]);
        Assert.StartsWith(folder + ": ", lines[1]);
        // Showing the failure also clears it, so a later dialog cannot repeat an old reason.
        Assert.Null(ClientServices.Current.Extractor.LastFailure);
    }

    [Theory]
    [InlineData(DecompressReturnCode.FileError, "File Error!(UnzipSFile:a.zip)")]
    [InlineData(DecompressReturnCode.SpaceNotEnough, "Device space insufficient!")]
    [InlineData(DecompressReturnCode.OK, null)]
    public void DecompressErrorHandler_aborts_with_the_text_of_its_code(DecompressReturnCode code, string? dialogText)
    {
        var f = new ClientFixture();
        using var log = EngineLog.Capture();

        PokerClient.DecompressErrorHandler(code, "UnzipSFile:a.zip");

        Assert.True(log.Contains(LogSeverity.Warning, $"DecompressErrorHandler::{code}>>UnzipSFile:a.zip"));
        // For OK no dialog is queued, and SingleOrDefault then gives a default value whose Content
        // is null, matching the null in the table. The warning is logged for OK too.
        Assert.Equal(dialogText, f.Journal.Dialogs.SingleOrDefault().Content);
    }
}
