using System.Diagnostics;
using System.Globalization;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// One progress and speed figure for all the downloads of an update, however many run at once: progress in listed
/// megabytes (staged files count whole, running ones by what is on disk), speed from the bytes that came over the
/// network in the last half second, reported every frame. Batches of half a megabyte or less show no bar, yet
/// their sizes and speed still show.
/// </summary>
sealed class DownloadMeter(float totalSize)
{
    const double SampleSeconds = 0.5;
    const float MiB = 1024 * 1024;

    readonly Stopwatch sample = Stopwatch.StartNew();
    float staged;
    long finishedBytes, sampledBytes;
    string speed = "";
    float lastProgress;

    bool Shown => totalSize > 0.5f;

    /// <summary>A new round of downloads, with what is staged already.</summary>
    public void Restart(float stagedSize) => staged = stagedSize;

    public void FileDone(float size, long transferred)
    {
        staged += size;
        finishedBytes += transferred;
    }

    public void Report(IEnumerable<(FileFetch Fetch, float Size)> running)
    {
        var inFlight = 0f;
        var transferred = finishedBytes;
        foreach (var (fetch, size) in running)
        {
            inFlight += Math.Min(size, fetch.Download.BytesOnDisk / MiB);
            transferred += fetch.Download.BytesTransferred;
        }
        if (sample.Elapsed.TotalSeconds >= SampleSeconds)
        {
            speed = VersionText.TransferSpeed((transferred - sampledBytes) / MiB, (float)sample.Elapsed.TotalSeconds);
            sampledBytes = transferred;
            sample.Restart();
        }
        lastProgress = Math.Min(1, (staged + inFlight) / totalSize);
        UpdateDownloadProgress(lastProgress, totalSize, speed, Shown);
    }

    public void Finish()
    {
        if (Shown) UpdateDownloadProgress(1, totalSize, "");
    }

    public static void UpdateDownloadProgress(float totalProgress, float totalSize, string netSpeed, bool withBar = true)
    {
        var sizeStr = string.Format("{0}MB/{1}MB",
            (totalSize * totalProgress).ToString("0.00", CultureInfo.InvariantCulture), totalSize.ToString("0.00", CultureInfo.InvariantCulture));
        ClientServices.Current.Progress.Update(Localizable.GetGameStateStr(GameStateType.AppUpdate), withBar ? totalProgress : -1, true, sizeStr, netSpeed);
    }
}
