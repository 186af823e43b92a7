/*
 * Checks the order in which creating the client starts the outside services, and when the console
 * joins them. Nothing runs after construction: the fixture's journal must already hold the
 * complete list.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

// Reads the debug switch and the service identifiers, which settings tests change.
[Collection(GlobalSwitches.Name)]
public class ServiceStartTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Outside_services_start_in_order_with_the_console_only_in_debug_builds(bool debug, bool consoleNodeExists)
    {
        // ConsoleEnabled is global and gets changed by creating the client, so it is put back in
        // the finally block.
        var console = EngineLog.ConsoleEnabled;
        try
        {
            var f = new ClientFixture(precreate: consoleNodeExists ? "LogManager" : null, debug: debug);

            // The console entry appears only for debug without an existing LogManager node. With
            // one, no second console is added, yet ConsoleEnabled still follows debug.
            string[] expected =
            [
                $"analytics start {ClientSettings.Defaults.AnalyticsAppId} {ClientSettings.Defaults.AnalyticsChannel}",
                "event log on PokerClient",
                "facebook init",
                $"push start {ClientSettings.Defaults.PushAppId}",
                $"crash start {ClientSettings.Defaults.CrashReportAndroidAppId} {debug}",
                "crash handler",
                .. debug && !consoleNodeExists ? ["console on LogManager"] : Array.Empty<string>(),
                "firebase start",
            ];
            Assert.Equal(expected, f.Journal.Calls);
            Assert.Equal(debug, EngineLog.ConsoleEnabled);
        }
        finally
        {
            EngineLog.ConsoleEnabled = console;
        }
    }
}
