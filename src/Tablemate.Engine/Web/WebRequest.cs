using System.Buffers;
using System.Net;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Web;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// An HTTP request over the one shared <see cref="HttpClient"/>. It runs off the main thread and completes on the
/// main thread of the engine that sent it (through its main-thread queue), so a frame task can yield on it and its
/// results appear between frames. Only the progress and the byte count grow while it runs.
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    /// <summary>Shared by every request: one connection pool, no cookies, no client-wide time-out.</summary>
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Bodies up to this announced length are read into an array of their size; longer ones stream through a buffer.</summary>
    const long DirectBodyLimit = 16 << 20;
    const int CopyBufferSize = 81920;

    readonly HttpMethod method;
    readonly Func<HttpContent?> content;
    readonly bool decodeTexture;
    readonly string? downloadPath;
    readonly Dictionary<string, string> requestHeaders = new(StringComparer.OrdinalIgnoreCase);
    readonly CancellationTokenSource cancel = new();
    long downloadedBytes;
    long expectedBytes = -1;
    bool aborted;
    bool sent;

    WebRequest(string url, HttpMethod method, Func<HttpContent?> content, bool decodeTexture = false, string? downloadPath = null)
    {
        Url = url;
        this.method = method;
        this.content = content;
        this.decodeTexture = decodeTexture;
        this.downloadPath = downloadPath;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, () => null);

    /// <summary>A POST whose body is exactly <paramref name="body"/>; no content type unless one is given.</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType = null) => new(url, HttpMethod.Post, () =>
    {
        var c = new ByteArrayContent(body);
        if (contentType != null) c.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return c;
    });

    /// <summary>A multipart form post.</summary>
    public static WebRequest Post(string url, WebForm form) => new(url, HttpMethod.Post, form.ToContent);

    /// <summary>A GET whose body is decoded into <see cref="Texture"/> (PNG, JPEG, BMP, TGA, GIF).</summary>
    public static WebRequest GetTexture(string url) => new(url, HttpMethod.Get, () => null, decodeTexture: true);

    /// <summary>
    /// A GET that asks only for a newer copy than the one described by its validators (an ETag, a Last-Modified
    /// date; either may be null): the server answers 304 without a body when the copy is current, and the request
    /// then completes as a success with <see cref="NotModified"/> set. With <paramref name="decodeTexture"/> a new
    /// body is decoded into <see cref="Texture"/>.
    /// </summary>
    public static WebRequest GetIfChanged(string url, string? etag, string? lastModified, bool decodeTexture = false)
    {
        var request = new WebRequest(url, HttpMethod.Get, () => null, decodeTexture);
        if (!string.IsNullOrEmpty(etag)) request.SetRequestHeader("If-None-Match", etag);
        if (!string.IsNullOrEmpty(lastModified)) request.SetRequestHeader("If-Modified-Since", lastModified);
        return request;
    }

    /// <summary>
    /// A GET whose body goes to <paramref name="filePath"/>: written to "FILE.part" and renamed when complete, so a
    /// failed or cut download never leaves a partial file under the real name. Error bodies stay in <see cref="Data"/>.
    /// </summary>
    public static WebRequest Download(string url, string filePath) =>
        new(url, HttpMethod.Get, () => null, downloadPath: Path.GetFullPath(filePath));

    public string Url { get; }
    public string Method => method.Method;

    /// <summary>Seconds before the request gives up; 0 waits for ever. Set before sending.</summary>
    public int Timeout { get; set; }

    public void SetRequestHeader(string name, string value) => requestHeaders[name] = value;

    public WebRequestResult Result { get; private set; }
    /// <summary>The HTTP status, 0 when no response came.</summary>
    public long ResponseCode { get; private set; }
    /// <summary>Why the request failed, or null.</summary>
    public string? Error { get; private set; }
    public bool IsNetworkError => Result == WebRequestResult.ConnectionError;
    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    /// <summary>The response body (also for error statuses), or null when none came.</summary>
    public byte[]? Data { get; private set; }
    public string Text => Data == null ? "" : System.Text.Encoding.UTF8.GetString(Data);
    public Texture2D? Texture { get; private set; }
    /// <summary>A conditional request was answered 304: the copy the caller has is current, and no body came.</summary>
    public bool NotModified { get; private set; }
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloadedBytes);

    /// <summary>0 to 1 while the body arrives (0 until done when the length is not announced).</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1;
            var expected = Interlocked.Read(ref expectedBytes);
            return expected > 0 ? Math.Min(1f, (float)DownloadedBytes / expected) : 0;
        }
    }

    /// <summary>Starts the request; completion is handed to <paramref name="engine"/>'s main thread (the current engine by default).</summary>
    public WebRequest Send(GameEngine? engine = null)
    {
        if (sent) throw new InvalidOperationException($"request to {Url} was already sent");
        sent = true;
        var mainThread = (engine ?? GameEngine.Current).MainThread;
        if (Timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        // Started here rather than handed to the pool: it runs only until the request is written, and everything
        // after the first wait continues off this thread (ConfigureAwait(false)); completion comes through the queue.
        _ = RunAsync(mainThread);
        return this;
    }

    /// <summary>Stops a running request; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        aborted = true;
        cancel.Cancel();
    }

    async Task RunAsync(MainThreadQueue mainThread)
    {
        var outcome = new Outcome();
        try
        {
            using var message = new HttpRequestMessage(method, Url) { Content = content() };
            foreach (var (name, value) in requestHeaders)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            outcome.Code = (long)response.StatusCode;
            outcome.Headers = HeaderTable(response);
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref expectedBytes, length);
            var conditional = requestHeaders.ContainsKey("If-None-Match") || requestHeaders.ContainsKey("If-Modified-Since");
            outcome.NotModified = conditional && response.StatusCode == HttpStatusCode.NotModified;
            if (downloadPath != null && response.IsSuccessStatusCode) await DownloadAsync(response, downloadPath).ConfigureAwait(false);
            else outcome.Data = await ReadBodyAsync(response).ConfigureAwait(false);
            if (outcome.NotModified)
            {
                // The caller's copy is current: nothing to report as an error, nothing to decode.
            }
            else if (!response.IsSuccessStatusCode)
            {
                outcome.Result = WebRequestResult.ProtocolError;
                outcome.Error = $"HTTP/{response.Version} {outcome.Code} {response.ReasonPhrase}";
            }
            else if (decodeTexture)
            {
                outcome.Texture = Texture2D.Decode(outcome.Data!, Url);
            }
        }
        catch (OperationCanceledException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = aborted ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.InnerException?.Message is { Length: > 0 } inner ? $"{e.Message} ({inner})" : e.Message;
        }
        catch (InvalidDataException e)
        {
            outcome.Result = WebRequestResult.DataProcessingError;
            outcome.Error = e.Message;
        }
        catch (Exception e) when (e is IOException or UriFormatException or InvalidOperationException or NotSupportedException)
        {
            outcome.Result = WebRequestResult.ConnectionError;
            outcome.Error = e.Message;
        }
        mainThread.Post(() => Finish(outcome));
    }

    /// <summary>
    /// Response and content headers by name (any case), as sent: a name given more than once has its values joined
    /// by ", ". Read without parsing each value, which nothing here needs.
    /// </summary>
    static Dictionary<string, string> HeaderTable(HttpResponseMessage response)
    {
        var table = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) table[name] = values.ToString();
        foreach (var (name, values) in response.Content.Headers.NonValidated) table[name] = values.ToString();
        return table;
    }

    async Task<byte[]> ReadBodyAsync(HttpResponseMessage response)
    {
        var length = Interlocked.Read(ref expectedBytes);
        if (length is < 0 or > DirectBodyLimit)
        {
            using var body = new MemoryStream();
            await CopyBodyAsync(response, body).ConfigureAwait(false);
            return body.ToArray();
        }
        // An announced length is read straight into the array that is kept: no growing buffer, no final copy.
        var data = new byte[length];
        await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var filled = 0;
        while (filled < data.Length)
        {
            var n = await stream.ReadAsync(data.AsMemory(filled), cancel.Token).ConfigureAwait(false);
            if (n == 0) throw new IOException($"the response ended after {filled} of its {length} bytes");
            filled += n;
            Received(n);
        }
        return data;
    }

    async Task DownloadAsync(HttpResponseMessage response, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var part = path + ".part";
        try
        {
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await CopyBodyAsync(response, file).ConfigureAwait(false);
                await file.FlushAsync(cancel.Token).ConfigureAwait(false);
            }
            File.Move(part, path, overwrite: true);
        }
        catch
        {
            File.Delete(part);
            throw;
        }
    }

    async Task CopyBodyAsync(HttpResponseMessage response, Stream destination)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                await destination.WriteAsync(buffer.AsMemory(0, n), cancel.Token).ConfigureAwait(false);
                Received(n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    void Received(int bytes)
    {
        Interlocked.Add(ref downloadedBytes, bytes);
        Progress = DownloadProgress;
    }

    void Finish(Outcome outcome)
    {
        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Error = outcome.Error;
        Data = outcome.Data;
        Texture = outcome.Texture;
        NotModified = outcome.NotModified;
        ResponseHeaders = outcome.Headers;
        if (Error != null) EngineLog.Info($"web request {Method} {Url}: {Error}");
        cancel.Dispose();
        Complete();
    }

    sealed class Outcome
    {
        public WebRequestResult Result = WebRequestResult.Success;
        public long Code;
        public string? Error;
        public byte[]? Data;
        public Texture2D? Texture;
        public bool NotModified;
        public IReadOnlyDictionary<string, string> Headers = new Dictionary<string, string>();
    }
}
