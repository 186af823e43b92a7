/*
 * Checks the order of service start-up calls when a ClientFixture creates the client, with the
 * debug switch on and off. The console is attached only in debug mode and only if no LogManager
 * node exists yet. Both switches are process-wide, so they are saved first and restored in the
 * finally block.
 */
using Quillbox;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

[Collection(GlobalSwitches.Name)]
public class DebugBuildTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_on_screen_console_starts_between_crash_reports_and_firebase_in_debug_builds_only(bool debug, bool consoleNodeExists)
    {
        var (before, console) = (AppConst.DebugMode, EngineLog.ConsoleEnabled);
        AppConst.DebugMode = debug;
        try
        {
            var f = new ClientFixture(precreate: consoleNodeExists ? "LogManager" : null);
            var calls = f.Journal.Calls;
            var expected = debug && !consoleNodeExists ? new[] { "crash handler", "console on LogManager", "firebase start" } : ["crash handler", "firebase start"];
            // Calls before the crash handler are skipped; from there on the list must match
            // exactly.
            Assert.Equal(expected, calls.Skip(calls.IndexOf("crash handler")));
            Assert.Contains($"crash start {ThirdPartyConst.BuglyAndroidAppId} {debug}", calls);
            Assert.Equal(debug, EngineLog.ConsoleEnabled);
        }
        finally
        {
            (AppConst.DebugMode, EngineLog.ConsoleEnabled) = (before, console);
        }
    }
}
