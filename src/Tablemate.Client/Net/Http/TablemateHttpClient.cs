using System.Collections;
using System.Text;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Tasks;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Net.Http;

/// <summary>
/// The scripts' HTTP requests. Each runs as a frame task on <see cref="CoroutineManager"/>; finished responses
/// wait in a list and reach the callback lists only in <see cref="releaseMessage"/>, once per frame, oldest first.
/// Failures arrive as ordinary text responses with the id "error:" + request id.
/// </summary>
[LuaClass("Corvane.Net.TablemateHttpClient")]
public class TablemateHttpClient
{
    public const string ErrorIdPrefix = "error:";
    public const string ErrorTextPrefix = "HttpClient error : ";
    const string FormPostContentType = "application/x-www-form-urlencoded;charset=utf8";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Text responses (and failures): (id, text).</summary>
    public HttpEventHandler? ReceiveHttpHandler;
    /// <summary>Byte responses: (id, byte array).</summary>
    public HttpEventHandler? ReceiveHttpBytesHandler;
    /// <summary>Never invoked here; while it has listeners the form post also reports statuses other than 200.</summary>
    public HttpErrorDelegate? HttpErrorHandler;

    public readonly List<HttpResponseOwner> m_pMessageList1 = [];
    public readonly List<HttpResponseOwner> m_pMessageList2 = [];
    /// <summary>The list (1 or 2) that receives new responses.</summary>
    public int m_iCurrentMessageList = 1;

    /// <summary>Free slots for the scripts' own use.</summary>
    public string __id = "", __name = "";

    Action<Tablemate.Engine.AsyncOperation>? requestDone;

    /// <summary>Requests sent and not yet completed.</summary>
    internal int RequestsInFlight { get; private set; }

    /// <summary>Seconds before a request gives up (30 on the device; tests shorten it).</summary>
    public int RequestTimeoutSeconds { get; set; } = 30;
    public int FormPostTimeoutMilliseconds { get; set; } = 20000;

    /// <summary>The running client's HTTP client.</summary>
    public static TablemateHttpClient getInstance() => ClientServices.Current.Http;

    /// <summary>POST of exactly <paramref name="data"/>, no content type; the response comes back as bytes.</summary>
    public void post(string id, string url, byte[] data) => Start(id, WebRequest.Post(url, data ?? []), isByte: true);

    /// <summary>POST of a multipart form whose one section is key=value&amp;… of the arguments.</summary>
    public void post(TablemateHttpArgument argument)
    {
        var (body, contentType) = SingleSectionForm.Encode(argument.Query);
        Start(argument.CommandID, WebRequest.Post(argument.Url, body, contentType), isByte: false);
    }

    /// <summary>GET of the argument's URL + "?" + key=value&amp;… ("?" also without arguments).</summary>
    public void get(TablemateHttpArgument argument) =>
        Start(argument.CommandID, WebRequest.Get(argument.Url + "?" + argument.Query), isByte: false);

    public void get(string cmd, string url) => Start(cmd, WebRequest.Get(url), isByte: false);

    /// <summary>The url-encoded form post; its failures without a response are only logged.</summary>
    public void postChinese(TablemateHttpArgument argument) => CoroutineManager.AddCoroutine(HttpPostRequest(argument));

    /// <summary>Sends a prepared request and calls one of the callbacks with it; nothing is queued.</summary>
    public FrameTask request(WebRequest www, Action<WebRequest>? succAc, Action<WebRequest>? failedAc) =>
        CoroutineManager.AddCoroutine(Prepared(www, succAc, failedAc));

    IEnumerator Prepared(WebRequest www, Action<WebRequest>? succAc, Action<WebRequest>? failedAc)
    {
        www.Timeout = RequestTimeoutSeconds;
        Send(www);
        yield return www;
        if (www.IsNetworkError || www.IsHttpError) failedAc?.Invoke(www);
        else succAc?.Invoke(www);
    }

    void Start(string id, WebRequest www, bool isByte) => CoroutineManager.AddCoroutine(request(id ?? "", www, isByte));

    /// <summary>The task behind the request operations; its response is queued for <see cref="releaseMessage"/>.</summary>
    public IEnumerator request(string id, WebRequest www, bool isByte)
    {
        www.Timeout = RequestTimeoutSeconds;
        Send(www);
        yield return www;
        requestFinish(id, www, isByte);
    }

    void Send(WebRequest www)
    {
        www.Send();
        RequestsInFlight++;
        // Counted down on completion, which also comes when the task waiting on it was stopped.
        www.Completed += requestDone ??= _ => RequestsInFlight--;
    }

    void requestFinish(string id, WebRequest www, bool isByte)
    {
        if (www.IsNetworkError || www.IsHttpError)
        {
            QueueError(id, www.Error ?? "unknown error");
            return;
        }
        if (www.Error != null)
        {
            Logger.Error("requestHandler " + www.Error);
            return;
        }
        QueueBody(id, www, isByte);
    }

    /// <summary>Queues the body as bytes when asked or when the answer is a download (Content-Disposition), else as text.</summary>
    void QueueBody(string id, WebRequest www, bool asBytes)
    {
        var bytes = www.Data ?? [];
        if (asBytes || www.ResponseHeaders.Keys.Any(k => k.Contains("Content-Disposition", StringComparison.OrdinalIgnoreCase)))
        {
            pushList(new HttpResponseOwner(id, "", bytes));
            return;
        }
        // A body that is not UTF-8 would reach the scripts with replacement characters, as if nothing were wrong.
        if (!TryDecode(bytes, out var text))
        {
            QueueError(id, "the response body is not valid UTF-8 text");
            return;
        }
        pushList(new HttpResponseOwner(id, text));
    }

    static bool TryDecode(byte[] bytes, out string text)
    {
        try
        {
            // A byte-order mark is no part of the text (a JSON parser would trip over it).
            var body = bytes.AsSpan();
            if (body.StartsWith("\uFEFF"u8)) body = body[3..];
            text = StrictUtf8.GetString(body);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    void QueueError(string id, string error)
    {
        Logger.Warning("HttpClient request error : " + error);
        pushList(new HttpResponseOwner(ErrorIdPrefix + id, ErrorTextPrefix + error));
    }

    /// <summary>The task behind <see cref="postChinese"/>.</summary>
    public IEnumerator HttpPostRequest(TablemateHttpArgument argument)
    {
        var query = argument.Query;
        var body = argument.Args.Count > 0 ? Encoding.UTF8.GetBytes(query) : [];
        var www = WebRequest.Post(argument.Url, body, FormPostContentType);
        www.Timeout = Math.Max(1, (FormPostTimeoutMilliseconds + 999) / 1000);
        Send(www);
        yield return www;
        var id = argument.CommandID;
        if (www.ResponseCode == 0)
        {
            Logger.Warning($"[postChinese] {argument.Url}: {www.Error}");
            yield break;
        }
        var description = StatusDescription(www);
        EngineLog.Warning(string.Format("StatusCode：{0}， description:{1}", www.ResponseCode, description));
        // The whole body is the answer, also when no length was announced.
        if (www.ResponseCode == 200) QueueBody(id, www, asBytes: false);
        else if (HttpErrorHandler != null) pushList(new HttpResponseOwner(ErrorIdPrefix + id, ErrorTextPrefix + description));
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>The reason phrase of the status line ("Not Found" of "HTTP/1.1 404 Not Found").</summary>
    static string StatusDescription(WebRequest www)
    {
        var code = www.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (www.Error is { } error && error.IndexOf(" " + code + " ", StringComparison.Ordinal) is var at and >= 0)
            return error[(at + code.Length + 2)..];
        return www.ResponseCode == 200 ? "OK" : ((System.Net.HttpStatusCode)www.ResponseCode).ToString();
    }

    void pushList(HttpResponseOwner response) => (m_iCurrentMessageList == 1 ? m_pMessageList1 : m_pMessageList2).Add(response);

    /// <summary>
    /// Delivers what was queued before this call, oldest first; responses queued by the callbacks go to the other
    /// list and wait for the next call.
    /// </summary>
    public void releaseMessage()
    {
        var current = m_iCurrentMessageList == 1 ? m_pMessageList1 : m_pMessageList2;
        m_iCurrentMessageList = m_iCurrentMessageList == 1 ? 2 : 1;
        while (current.Count > 0)
        {
            var entry = current[0];
            current.RemoveAt(0);
            if (ReceiveHttpHandler == null) continue;
            try
            {
                if (entry.Data != null) ReceiveHttpBytesHandler?.Invoke(entry.CmdId, entry.Data);
                else ReceiveHttpHandler(entry.CmdId, entry.Result);
            }
            catch (Exception e)
            {
                // One failing listener must not cost the later responses their only delivery.
                Logger.Error($"[TablemateHttpClient] callback for {entry.CmdId} failed: {e}");
            }
        }
        // While requests are in flight the rest of the main thread's time slice goes to whoever waits for the core: a
        // frame loop that never waits would otherwise keep the threads carrying the answers off it until the slice
        // runs out. With nobody waiting the yield returns at once.
        if (RequestsInFlight > 0) Thread.Yield();
    }

    public void TestLuaToCs(string a, string b) { }
}
