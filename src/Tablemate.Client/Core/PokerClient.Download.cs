/*
 * Runs a download as a frame task: it checks the network, sends the request, polls it once per
 * frame, verifies the result and then calls either the finish or the failure path. Batch progress
 * and speed are kept in fields of the client, not in the task, so they carry over from one file to
 * the next, and two tasks running together would mix their figures.
 */
using System.Collections;
using System.Globalization;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Core;

/// <summary>The one download task of start-up and update, with the batch's progress and speed on the loading view.</summary>
public sealed partial class PokerClient
{
    public delegate void DownloadFinished(WebRequest request, Dictionary<string, object>? args);

    /// <summary>
    /// Downloads one file. <paramref name="curSize"/> and <paramref name="totalSize"/> are megabytes; a total of -1
    /// reports no progress. A failure (also a failed <paramref name="check"/>) runs <paramref name="errorEvent"/>, or
    /// else shows the retry dialog "loadError".
    /// </summary>
    public IEnumerator ReLoadRes(string url, Dictionary<string, object>? args, DownloadFinished? finishEvent, Action? errorEvent,
        float curSize, float totalSize, bool isRetry, DownloadCheck? check = null)
    {
        check ??= DownloadCheck.None;
        Logger.Log("ReloadRes = " + url);
        // Offline, nothing has been sent or counted yet, so the dialog's retry passes isRetry as
        // false and the batch total is left alone.
        if (!DeviceNetwork.IsReachable())
        {
            Services.Dialogs.Push("DownLoadRes", Localizable.NetWorkError,
                () => CoroutineManager.AddCoroutine(ReLoadRes(url, args, finishEvent, errorEvent, curSize, totalSize, false, check)),
                QuitApplication, Localizable.Retry, "");
            yield break;
        }
        // A retry takes this file's size back out of the batch total, not going below zero,
        // because its progress is counted again from the start.
        if (isRetry) curTotalSize = Math.Max(0, curTotalSize - curSize);
        var request = UpdateRequest.Send(check.SavePath != null ? WebRequest.Download(url, check.SavePath) : WebRequest.Get(url));
        float fileDone = 0, totalProgress = 0;
        while (true)
        {
            if (totalSize != -1)
            {
                // Only the growth since the last frame is added: a 4 MB file going from 0.25 to
                // 0.5 moves done from 1 to 2, so delta is 1 MB.
                var done = curSize * request.DownloadProgress;
                var delta = done - fileDone;
                fileDone = done;
                curTotalSize = Math.Min(curTotalSize + delta, totalSize);
                hasLoadSize += delta;
                passTime += Engine.Time.DeltaTime;
                if (passTime > 0.5f)
                {
                    // Keeps the surplus for the next reading: 0.6 s leaves 0.1 s.
                    passTime -= 0.5f;
                    curNetSpeed = TransformNetSpeedStr(hasLoadSize, 0.5f);
                    hasLoadSize = 0;
                }
                // A total of 0 would divide by zero, so the request's own fraction is used
                // instead.
                totalProgress = totalSize > 0 ? curTotalSize / totalSize : request.DownloadProgress;
                UpdateDownloadProgress(totalProgress, totalSize, curNetSpeed);
            }
            // Tested after the progress step, so the last portion is counted before the loop ends.
            if (request.IsDone) break;
            yield return null;
        }
        // Closes a small remaining gap: 49.5 of 50 MB leaves 0.01, so the bar is shown full and
        // the speed text cleared.
        if (totalSize != -1 && 1 - totalProgress < 0.02f) UpdateDownloadProgress(1, totalSize, "");

        string? error = UpdateRequest.Failed(request) ? request.Error ?? "request failed" : null;
        // The signature is fetched only once the body has arrived without error; when Fetch
        // returns null this step is skipped.
        if (error == null && check.Signed && UpdateSignature.Fetch(url) is { } signature)
        {
            yield return signature;
            error = UpdateSignature.Problem(signature, check.Body(request));
        }
        // Runs only if nothing failed earlier, so the first error is the one reported.
        error ??= check.Problem(request);
        if (error != null)
        {
            // Comes before the error event and the dialog, so either can start a new attempt after
            // the discard.
            check.Discard();
            var message = string.Format("ReLoadRes. Download Error. url = {0} ,error = {1} ", url, error);
            Logger.Error(message);
            Services.CrashReporter.ReportException("下载资源出错", message, "PokerClient.ReLoadRes()");
            if (errorEvent != null) errorEvent();
            else
                Services.Dialogs.Push("loadError", Localizable.UpgradeError,
                    () => CoroutineManager.AddCoroutine(ReLoadRes(url, args, finishEvent, errorEvent, curSize, totalSize, true, check)),
                    QuitApplication, Localizable.Retry, "");
            yield break;
        }
        finishEvent?.Invoke(request, args);
    }

    public static void UpdateDownloadProgress(float totalProgress, float totalSize, string netSpeed)
    {
        // A total of 50 at progress 0.25 gives "12.50MB/50.00MB"; the invariant culture keeps the
        // decimal point in every locale.
        var sizeStr = string.Format("{0}MB/{1}MB",
            (totalSize * totalProgress).ToString("0.00", CultureInfo.InvariantCulture), totalSize.ToString("0.00", CultureInfo.InvariantCulture));
        UpdateProgress(Localizable.GetGameStateStr(GameStateType.AppUpdate), totalProgress, true, sizeStr, netSpeed);
    }

    public static string TransformNetSpeedStr(float distance, float time) => VersionText.TransferSpeed(distance, time);
}
