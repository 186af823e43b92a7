using System.Net;
using System.Net.Http.Headers;
using WebRequest = Tablemate.Engine.Web.WebRequest;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// One file fetched to disk off the main thread, written to "FILE.part" and renamed when whole. The time-out is an
/// idle one (no byte for that long), so a slow but live link finishes. A partial file from an earlier attempt or an
/// earlier start is resumed with a range request guarded by If-Range (the partial file's ETag, else Last-Modified,
/// kept in "FILE.part.tag"); a server that ignores the range or a file that changed answers in full, and the partial
/// file is started over. A connection lost after some bytes came is resumed at once, a few times.
/// </summary>
public sealed class ResumableDownload
{
    public const string PartSuffix = ".part";
    public const string TagSuffix = ".part.tag";
    const int ResumeAttempts = 3;

    readonly TimeSpan idleTimeout;
    readonly CancellationTokenSource cancel = new();
    Task? task;
    long onDisk, expected = -1, transferred, resumedFrom = -1;

    public ResumableDownload(string url, string path, TimeSpan idleTimeout)
    {
        Url = url;
        Path = System.IO.Path.GetFullPath(path);
        this.idleTimeout = idleTimeout;
    }

    public string Url { get; }
    public string Path { get; }
    string Part => Path + PartSuffix;
    string Tag => Path + TagSuffix;

    /// <summary>Bytes of the file on disk so far, resumed ones included.</summary>
    public long BytesOnDisk => Interlocked.Read(ref onDisk);

    /// <summary>The whole file's length once a response announced it, else -1.</summary>
    public long Length => Interlocked.Read(ref expected);

    /// <summary>Bytes that came over the network in this run (the speed figure).</summary>
    public long BytesTransferred => Interlocked.Read(ref transferred);

    /// <summary>The offset the last range request started at, or -1 when none was made.</summary>
    public long ResumedFrom => Interlocked.Read(ref resumedFrom);

    public bool IsDone => task is { IsCompleted: true };

    /// <summary>Why the download failed, or null (also while it runs).</summary>
    public string? Error { get; private set; }

    /// <summary>The disk filled up: the failure is the space, not the link.</summary>
    public bool DiskFull { get; private set; }

    public ResumableDownload Start()
    {
        task ??= Task.Run(RunAsync);
        return this;
    }

    public void Cancel() => cancel.Cancel();

    /// <summary>Waits for the end; for tools and benchmarks that have no frame loop.</summary>
    public void Wait() => task?.Wait();

    async Task RunAsync()
    {
        try
        {
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            for (var attempt = 1; ; attempt++)
            {
                var before = BytesTransferred;
                try
                {
                    await AttemptAsync();
                    return;
                }
                catch (Exception e) when (IsLinkFailure(e) && BytesTransferred > before && attempt < ResumeAttempts && !cancel.IsCancellationRequested)
                {
                    Logger.Warning($"download {Url} broke off after {BytesOnDisk} bytes ({e.Message}); resuming");
                }
            }
        }
        catch (IOException e) when (FreeSpace.IsFull(e))
        {
            DiskFull = true;
            Error = "not enough space on the disk: " + e.Message;
        }
        catch (Exception e)
        {
            Error = cancel.IsCancellationRequested ? "Request aborted"
                : e is OperationCanceledException ? $"no data for {idleTimeout.TotalSeconds:0} s"
                : e.Message;
        }
    }

    static bool IsLinkFailure(Exception e) => e is HttpRequestException or IOException or OperationCanceledException or TruncatedException;

    async Task AttemptAsync()
    {
        long have = File.Exists(Part) ? new FileInfo(Part).Length : 0;
        var validator = have > 0 && File.Exists(Tag) ? File.ReadAllText(Tag) : null;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        idle.CancelAfter(idleTimeout);
        using var message = new HttpRequestMessage(HttpMethod.Get, Url);
        if (validator != null)
        {
            message.Headers.Range = new RangeHeaderValue(have, null);
            message.Headers.TryAddWithoutValidation("If-Range", validator);
            Interlocked.Exchange(ref resumedFrom, have);
        }
        using var response = await WebRequest.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token);
        var resumes = validator != null && response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == have;
        if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            Discard();
            throw new TruncatedException("the server refused the range of the partial file");
        }
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
        if (!resumes)
        {
            // A full answer: the partial file is not what the server has now, and is written anew from byte 0.
            have = 0;
            File.Delete(Tag);
            if (ValidatorOf(response) is { } tag) File.WriteAllText(Tag, tag);
        }
        var length = response.Content.Headers.ContentLength is { } rest ? have + rest : -1;
        Interlocked.Exchange(ref expected, length);
        Interlocked.Exchange(ref onDisk, have);
        await using (var file = new FileStream(Part, resumes ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 0, useAsync: true))
        await using (var body = await response.Content.ReadAsStreamAsync(idle.Token))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = await body.ReadAsync(buffer, idle.Token)) > 0)
            {
                idle.CancelAfter(idleTimeout);
                await file.WriteAsync(buffer.AsMemory(0, n), cancel.Token);
                Interlocked.Add(ref onDisk, n);
                Interlocked.Add(ref transferred, n);
            }
        }
        if (length >= 0 && BytesOnDisk != length) throw new TruncatedException($"the answer ended after {BytesOnDisk} of {length} bytes");
        File.Move(Part, Path, overwrite: true);
        File.Delete(Tag);
    }

    // Weak tags may not guard a range; a date may.
    static string? ValidatorOf(HttpResponseMessage response) =>
        response.Headers.ETag is { IsWeak: false } etag ? etag.Tag
        : response.Content.Headers.LastModified is { } modified ? modified.ToString("R")
        : null;

    /// <summary>Removes the partial file and its tag, so the next attempt starts at byte 0.</summary>
    public void Discard()
    {
        File.Delete(Part);
        File.Delete(Tag);
    }

    sealed class TruncatedException(string message) : Exception(message);
}
