using System.Collections;
using Tablemate.Engine;
using Tablemate.Formats.IO;
using Tablemate.Engine.Tasks;
using Tablemate.Engine.Ui;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Resources;

/// <summary>Where download results go: the scripts' "LuaAPI.OnTextDownload" and "LuaAPI.OnTextureDownload".</summary>
public interface IDownloadResults
{
    void OnText(string url, int result, string text);
    void OnTexture(string url, int result, Texture2D texture);
}

/// <summary>
/// Downloads texts, images and video files for the scripts, each as a frame task on the root behaviour, and keeps
/// images and videos in cache files at paths the scripts choose. Beyond a plain cache: files are written through a
/// temporary file and renamed; a cache file that is not a readable image is dropped and fetched again; a file
/// older than the fresh time is revalidated with its ETag / Last-Modified (a 304 costs no body, a failed check
/// falls back to the file); and the files stay within a size cap, least recently used first out.
/// </summary>
public sealed class WebFileCache(IDownloadResults results, Func<string> indexFile, Func<long> maxBytes, Func<TimeSpan> freshFor, Func<DateTime>? clock = null)
{
    public const int Success = 2, Failure = 3;
    public const float CacheReadDelay = 0.03f;
    public const int TimeoutSeconds = 30;

    readonly Func<DateTime> now = clock ?? (() => DateTime.UtcNow);
    WebCacheIndex? index;

    /// <summary>URL → its running download; at most one entry per URL.</summary>
    public Dictionary<string, FrameTask> downloadingMap { get; } = new(StringComparer.Ordinal);

    WebCacheIndex Index => index ??= new WebCacheIndex(indexFile());
    long Now => new DateTimeOffset(now()).ToUnixTimeMilliseconds();

    public void DownloadText(string url) => Begin(url, mine => TextTask(url, mine));

    public void DownloadTexture(string url, string? nativePath) => Begin(url, mine => ImageTask(url, nativePath ?? "", mine));

    public void DownloadMP4(string url, string localUrl) => Begin(url, mine => VideoTask(url, localUrl, mine));

    public void AddDownloadCoroutine(string url, FrameTask task)
    {
        if (downloadingMap.ContainsKey(url)) Logger.Warning(string.Format("当前已有当前url{0}, 将会覆盖掉!", url));
        downloadingMap[url] = task;
    }

    public void RemoveDownloadCoroutine(string url, bool isStopCoroutine)
    {
        if (!downloadingMap.Remove(url, out var task)) return;
        if (isStopCoroutine) (task.Owner?.Engine ?? GameEngine.Current).Tasks.Stop(task);
    }

    /// <summary>The task's own handle, known once it has started, so it forgets only its own record.</summary>
    sealed class Handle
    {
        public FrameTask? Task;
    }

    void Begin(string url, Func<Handle, IEnumerator> routine)
    {
        var mine = new Handle();
        var task = StartTask(routine(mine));
        mine.Task = task;
        if (!task.IsDone) AddDownloadCoroutine(url, task);
    }

    static FrameTask StartTask(IEnumerator routine) =>
        PokerClient.Instance is { IsDestroyed: false } client ? client.StartTask(routine) : CoroutineManager.AddCoroutine(routine);

    /// <summary>Forgets the record only when it is still this task's (a later download of the URL may have replaced it).</summary>
    void Forget(string url, Handle mine)
    {
        if (mine.Task != null && downloadingMap.TryGetValue(url, out var recorded) && recorded == mine.Task) downloadingMap.Remove(url);
    }

    IEnumerator TextTask(string url, Handle mine)
    {
        var request = WebRequest.Get(url);
        request.Timeout = TimeoutSeconds;
        yield return request.Send();
        Forget(url, mine);
        if (request.IsNetworkError || request.IsHttpError || request.Result != WebRequestResult.Success)
        {
            Logger.Warning("GetText Error: " + request.Error + ". url=" + url);
            results.OnText(url, Failure, request.Error ?? "");
            yield break;
        }
        results.OnText(url, Success, request.Text);
    }

    IEnumerator VideoTask(string url, string localUrl, Handle mine)
    {
        var request = WebRequest.Get(url);
        request.Timeout = TimeoutSeconds;
        yield return request.Send();
        Forget(url, mine);
        if (request.Result != WebRequestResult.Success)
        {
            Logger.Warning("GetMP4 Error: " + request.Error + ". url=" + url);
            results.OnText(url, Failure, request.Error ?? "");
            yield break;
        }
        if (!Store(localUrl, url, request, "GetMP4 Exception: "))
        {
            results.OnText(url, Failure, request.Error ?? "");
            yield break;
        }
        results.OnText(url, Success, "Success");
    }

    IEnumerator ImageTask(string url, string nativePath, Handle mine)
    {
        var cached = nativePath.Length > 0 && File.Exists(nativePath);
        if (cached && Index.Get(nativePath) is { } entry && IsStale(entry))
        {
            var check = WebRequest.GetIfChanged(url, entry.ETag, entry.LastModified, decodeTexture: true);
            yield return check.Send();
            if (check.Result == WebRequestResult.Success && !check.NotModified)
            {
                Forget(url, mine);
                results.OnTexture(url, Success, check.Texture!);
                Store(nativePath, url, check, "GetTexture Exception: ", replace: true);
                yield break;
            }
            if (check.NotModified) Index.Touch(nativePath, Now, validated: true);
            else Logger.Log($"web cache: {url} could not be checked ({check.Error}); the cached copy is used");
        }
        else if (cached)
        {
            yield return new WaitForSeconds(CacheReadDelay);
        }
        if (cached)
        {
            switch (ReadCached(nativePath, out var texture, out var error))
            {
                case CacheRead.Image:
                    Forget(url, mine);
                    Index.Touch(nativePath, Now);
                    results.OnTexture(url, Success, texture!);
                    yield break;
                case CacheRead.Unreadable:
                    Forget(url, mine);
                    Logger.Warning("GetTexture Exception: " + error + ". native=" + nativePath);
                    results.OnText(url, Failure, "Read Native Texture Error. err=" + error);
                    yield break;
                case CacheRead.Damaged:
                    Logger.Warning($"web cache: {nativePath} is not a readable image ({error}); it is dropped and downloaded again");
                    Drop(nativePath);
                    break;
            }
        }
        var request = WebRequest.GetTexture(url);
        yield return request.Send();
        Forget(url, mine);
        if (request.Result != WebRequestResult.Success)
        {
            Logger.Warning("GetTexture Error: " + request.Error + ". url=" + url);
            results.OnText(url, Failure, request.Error ?? "");
            yield break;
        }
        results.OnTexture(url, Success, request.Texture!);
        if (nativePath.Length > 0) Store(nativePath, url, request, "GetTexture Exception: ", replace: false);
    }

    bool IsStale(WebCacheEntry entry) =>
        (entry.ETag != null || entry.LastModified != null) && Now - entry.Validated >= (long)freshFor().TotalMilliseconds;

    enum CacheRead { Image, Damaged, Unreadable }

    static CacheRead ReadCached(string path, out Texture2D? texture, out string? error)
    {
        texture = null;
        error = null;
        try
        {
            texture = CachedImageTexture(File.ReadAllBytes(path), path);
            return CacheRead.Image;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return CacheRead.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return CacheRead.Unreadable;
        }
    }

    /// <summary>A texture made 2 × 2 and filled by decoding <paramref name="bytes"/> (the decoder gives it the image's size).</summary>
    public static Texture2D CachedImageTexture(byte[] bytes, string name)
    {
        var texture = new Texture2D(2, 2) { Name = name };
        texture.LoadImage(bytes);
        return texture;
    }

    void Drop(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"web cache: {path} cannot be deleted: {e.Message}");
        }
        Index.Remove(path);
    }

    /// <summary>Writes the body to <paramref name="path"/> through a temporary file and records it; false (logged) on failure.</summary>
    bool Store(string path, string url, WebRequest request, string errorPrefix, bool replace = true)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            if (!replace && File.Exists(path)) return true;
            var body = request.Data ?? [];
            AtomicFile.WriteAllBytes(path, body);
            var stamp = Now;
            Index.Put(path, new WebCacheEntry
            {
                Url = url, ETag = request.GetResponseHeader("ETag"), LastModified = request.GetResponseHeader("Last-Modified"),
                Size = body.Length, LastUsed = stamp, Validated = stamp,
            });
            Index.Evict(maxBytes(), path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Logger.Error(errorPrefix + e.Message + ". native=" + path);
            return false;
        }
    }

    /// <summary>Fills a texture widget from a cached image file; false when the file is missing or any step fails.</summary>
    public static bool SetTextureFromCache(UITexture? comp, string nativePath)
    {
        if (comp == null || string.IsNullOrEmpty(nativePath) || !File.Exists(nativePath)) return false;
        try
        {
            comp.MainTexture = CachedImageTexture(File.ReadAllBytes(nativePath), nativePath);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Logger.Warning($"SetTextureFromCache: {nativePath}: {e.Message}");
            return false;
        }
    }
}
