namespace Tablemate.Client.Core;

/// <summary>Progress reports of the start-up and update states, heard by the loading view while it is shown.</summary>
public sealed partial class PokerClient
{
    public static TablemateDelegates.UpdateProgressDelegate? updateProgress;

    /// <summary>The info text of the last report.</summary>
    public static string lastInfo = "";

    public static void UpdateProgress(string info, float progress) => UpdateProgress(info, progress, false, "", "");

    /// <summary>A negative <paramref name="progress"/> means no progress bar.</summary>
    public static void UpdateProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        lastInfo = info;
        updateProgress?.Invoke(info, progress, isDownload, sizeStr, speedStr);
    }

    public static void UpdateProgress(float progress, bool isDownload, string sizeStr, string speedStr) =>
        UpdateProgress(lastInfo, progress, isDownload, sizeStr, speedStr);
}
