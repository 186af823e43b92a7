namespace Tablemate.Client.Core;

/// <summary>Progress reports of the start-up and update states, heard by the loading view while it is shown.</summary>
public sealed class ProgressReports
{
    public TablemateDelegates.UpdateProgressDelegate? Listeners { get; set; }

    /// <summary>The info text of the last report.</summary>
    public string LastInfo { get; private set; } = "";

    public void Update(string info, float progress) => Update(info, progress, false, "", "");

    /// <summary>A negative <paramref name="progress"/> means no progress bar.</summary>
    public void Update(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        LastInfo = info;
        Listeners?.Invoke(info, progress, isDownload, sizeStr, speedStr);
    }

    public void Update(float progress, bool isDownload, string sizeStr, string speedStr) => Update(LastInfo, progress, isDownload, sizeStr, speedStr);
}
