/// <summary>A failed start-up phase: the quit-only "InitFaild" dialog and a crash report of the same name.</summary>
public static class InitFailure
{
    public const string Id = "InitFaild";

    /// <summary>The local date-time text that dialogs and reports carry after their phase prefix.</summary>
    public static string Now() => DateTime.Now.ToString();

    /// <param name="phase">"StartUp:", "Update:", "Run:" or "AppData:", put before the report's message.</param>
    public static void ShowAndReport(string phase, string dialogContent, Exception e)
    {
        var services = PokerClient.CurrentServices;
        services.Dialogs.Push(Id, dialogContent, PokerClient.QuitApplication, PokerClient.QuitApplication, "", "");
        services.CrashReporter.ReportException(Id, phase + Now() + e.Message, e.StackTrace ?? "");
    }
}
