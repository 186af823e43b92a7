namespace Tablemate.Client.Services;

/// <summary>Crash reports (Bugly on the phones).</summary>
public interface ICrashReporter
{
    void Start(string appId, bool debugOutput);
    void InstallExceptionHandler();
    void ReportException(string name, string message, string stackTrace);
}

/// <summary>On the desktop a crash report is an error line in the log, and unhandled exceptions are logged before the process ends.</summary>
public sealed class DesktopCrashReporter() : DesktopStandIn("crash reports"), ICrashReporter
{
    static int handlerInstalled;

    public void Start(string appId, bool debugOutput) => Asked($"start, app id {appId}, debug output {debugOutput}");

    public void InstallExceptionHandler()
    {
        if (Interlocked.Exchange(ref handlerInstalled, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Logger.Fatal($"unhandled exception: {e.ExceptionObject}");
        Asked("exception handler installed");
    }

    public void ReportException(string name, string message, string stackTrace) =>
        Logger.Error($"crash report {name}: {message}\n{stackTrace}");
}
