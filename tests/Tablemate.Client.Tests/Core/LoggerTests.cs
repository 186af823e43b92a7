/*
 * Runs each Logger method at chosen levels and checks whether EngineLog records the message and
 * with which severity. Logger.Level is process-wide, so the test restores it in a finally block
 * and belongs to the GlobalSwitches collection.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

[Collection(GlobalSwitches.Name)]
public class LoggerTests
{
    /// <summary>
    /// Lets the rows below pick a method by name, since attribute arguments cannot be delegates.
    /// </summary>
    static readonly Dictionary<string, Action<string>> Calls = new()
    {
        ["Trace"] = Logger.Trace, ["Log"] = Logger.Log, ["Infor"] = Logger.Infor,
        ["Warning"] = Logger.Warning, ["Error"] = Logger.Error, ["Fatal"] = Logger.Fatal,
    };

    /// <summary>
    /// A null severity means the message is dropped. Trace and Log both arrive as Info, and Fatal
    /// arrives as Error; None drops even Fatal.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.DebugLevel, "Trace", "Info")]
    [InlineData(LogLevel.DebugLevel, "Log", "Info")]
    [InlineData(LogLevel.InformationLevel, "Trace", null)]
    [InlineData(LogLevel.InformationLevel, "Infor", "Info")]
    [InlineData(LogLevel.WarningLevel, "Infor", null)]
    [InlineData(LogLevel.WarningLevel, "Trace", null)]
    [InlineData(LogLevel.WarningLevel, "Warning", "Warning")]
    [InlineData(LogLevel.WarningLevel, "Fatal", "Error")]
    [InlineData(LogLevel.ErrorLevel, "Warning", null)]
    [InlineData(LogLevel.ErrorLevel, "Error", "Error")]
    [InlineData(LogLevel.FatalLevel, "Error", null)]
    [InlineData(LogLevel.None, "Fatal", null)]
    [InlineData(LogLevel.None, "Trace", null)]
    public void Messages_below_the_level_are_dropped_and_the_rest_keep_their_severity(LogLevel level, string call, string? severity)
    {
        var before = Logger.Level;
        Logger.Level = level;
        try
        {
            using var log = EngineLog.Capture();
            // The outer spaces and brackets must come through unchanged, which shows the text is
            // neither trimmed nor formatted.
            Calls[call]("  text [kept] as is ");
            if (severity == null) Assert.Empty(log.Entries);
            else Assert.Equal(new LogEntry(Enum.Parse<LogSeverity>(severity), "  text [kept] as is "), Assert.Single(log.Entries));
        }
        finally
        {
            Logger.Level = before;
        }
    }
}
