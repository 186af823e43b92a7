/*
 * Forwards leveled messages from the shell to the engine log: each public method hands its level
 * to one private writer, which drops messages below the current threshold and maps the rest to an
 * engine severity.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// The numeric order matters, because filtering and the severity mapping compare these values.
/// </summary>
public enum LogLevel
{
    DebugLevel = 0,
    InformationLevel = 1,
    WarningLevel = 2,
    ErrorLevel = 3,
    FatalLevel = 4,
    /// <summary>
    /// As a threshold this silences the log, since even a fatal message (4) is below 5.
    /// </summary>
    None = 5,
}

/// <summary>The shell's leveled log; safe from any thread, it keeps no state but the level.</summary>
[LuaClass("Logger")]
public static class Logger
{
    /// <summary>
    /// Volatile, so a threshold set on one thread is seen by threads logging without a lock.
    /// </summary>
    static volatile LogLevel level = LogLevel.DebugLevel;

    public static LogLevel Level
    {
        get => level;
        set => level = value;
    }

    public static void Trace(string message) => Write(LogLevel.DebugLevel, message);
    public static void Log(string message) => Write(LogLevel.InformationLevel, message);
    public static void Infor(string message) => Write(LogLevel.InformationLevel, message);
    public static void Warning(string message) => Write(LogLevel.WarningLevel, message);
    public static void Error(string message) => Write(LogLevel.ErrorLevel, message);
    public static void Fatal(string message) => Write(LogLevel.FatalLevel, message);

    static void Write(LogLevel messageLevel, string message)
    {
        if (messageLevel < level) return;
        // Fatal and error both become Error, so both can open the error console; debug and
        // information both become Info.
        var severity = messageLevel switch
        {
            LogLevel.WarningLevel => LogSeverity.Warning,
            >= LogLevel.ErrorLevel => LogSeverity.Error,
            _ => LogSeverity.Info,
        };
        EngineLog.Write(severity, message);
    }
}
