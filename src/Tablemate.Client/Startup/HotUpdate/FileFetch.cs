using System.Collections;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// One file of the update fetched to disk and checked (MD5, manifest or signature) before anyone uses it. A file
/// that fails its check is deleted; a broken-off download keeps its partial file, so the next attempt resumes it.
/// </summary>
public sealed class FileFetch(string url, string path, DownloadCheck check, ICrashReporter crashReporter)
{
    public ResumableDownload Download { get; } = new(url, path, TimeSpan.FromSeconds(ClientServices.Current.Settings.DownloadIdleTimeoutSeconds));
    public string Url => url;
    public string Path => path;
    public bool IsDone { get; private set; }
    /// <summary>Why the file cannot be used, or null.</summary>
    public string? Error { get; private set; }
    public bool DiskFull => Download.DiskFull;

    public IEnumerator Run()
    {
        Logger.Log("ReloadRes = " + url);
        Download.Start();
        while (!Download.IsDone) yield return null;
        var error = Download.Error;
        if (error == null && check.Signed && UpdateSignature.Fetch(url) is { } signature)
        {
            yield return signature;
            error = UpdateSignature.Problem(signature, File.ReadAllBytes(path));
        }
        error ??= check.Problem(path);
        if (error != null)
        {
            if (Download.Error == null) File.Delete(path);
            var message = string.Format("ReLoadRes. Download Error. url = {0} ,error = {1} ", url, error);
            Logger.Error(message);
            crashReporter.ReportException("下载资源出错", message, "HotUpdateFlow.Fetch()");
        }
        Error = error;
        IsDone = true;
    }
}
