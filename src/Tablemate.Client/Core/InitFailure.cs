namespace Tablemate.Client.Core;

/// <summary>A failed start-up phase: the quit-only "InitFaild" dialog and a crash report of the same name.</summary>
public static class InitFailure
{
    public const string Id = "InitFaild";

    /// <summary>The local date-time text that dialogs and reports carry after their phase prefix.</summary>
    public static string Now() => DateTime.Now.ToString();

    /// <param name="phase">"StartUp:", "Update:", "Run:" or "AppData:", put before the report's message.</param>
    public static void ShowAndReport(string phase, string dialogContent, Exception e)
    {
        ClientServices.Current.Dialogs.Push(Id, dialogContent, PokerClient.QuitApplication, PokerClient.QuitApplication, "", "");
        Report(phase, e);
    }

    /// <summary>The crash report "InitFaild" and an error line, without a dialog: the flow goes on.</summary>
    public static void Report(string phase, Exception e)
    {
        var message = phase + Now() + e.Message;
        ClientServices.Current.CrashReporter.ReportException(Id, message, e.StackTrace ?? "");
        Logger.Error(message + "\n" + e);
    }
}
