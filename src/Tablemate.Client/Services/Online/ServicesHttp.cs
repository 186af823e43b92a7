/*
 * Sends GET and POST requests under a base address and turns whatever comes back into a
 * ServiceAnswer for the caller's callback. Get and Post only build the request; Send sets its
 * time-out, hooks its completion and starts it, Read judges the finished request, and Deliver runs
 * the callback. Address and time-out are functions asked again for each request, so a changed
 * setting applies from the next call on.
 */
using System.Text.Json;
using Tablemate.Engine;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// JSON requests to the services server. Each has a time-out; the answer is delivered on the main thread, and any
/// failure (server down, slow, refusing, or answering nonsense) arrives as a failed answer, never as an exception.
/// </summary>
public sealed class ServicesHttp(Func<string> baseUrl, Func<TimeSpan> timeout)
{
    public ServicesHttp() : this(() => ClientServices.Current.Settings.ServicesURL, () => ClientServices.Current.Settings.ServicesTimeout) { }

    public void Get(string path, Action<ServiceAnswer> done, TimeSpan extraWait = default) =>
        Send(WebRequest.Get(baseUrl() + path), path, done, extraWait);

    public void Post(string path, object body, Action<ServiceAnswer> done) =>
        Send(WebRequest.Post(baseUrl() + path, JsonSerializer.SerializeToUtf8Bytes(body), "application/json"), path, done, default);

    static void Deliver(Action<ServiceAnswer> done, ServiceAnswer answer, string path)
    {
        // An exception thrown by the callback ends here in the log, so it does not reach the code
        // that raised Completed.
        try
        {
            done(answer);
        }
        catch (Exception e)
        {
            Logger.Error($"[services] handling the answer of {path} failed: {e}");
        }
    }

    void Send(WebRequest request, string path, Action<ServiceAnswer> done, TimeSpan extraWait)
    {
        // Fractions round up to whole seconds: 2.5 s plus 0.2 s extra gives 3, and a wait under
        // one second does not become 0.
        request.Timeout = (int)Math.Ceiling((timeout() + extraWait).TotalSeconds);
        request.Completed += _ => Deliver(done, Read(request), path);
        try
        {
            request.Send();
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException)
        {
            // A request that could not start raises no completion here, so its failure is posted
            // to the main thread for the callback.
            GameEngine.Current.MainThread.Post(() => Deliver(done, ServiceAnswer.Failure(e.Message), path));
        }
    }

    static ServiceAnswer Read(WebRequest request)
    {
        JsonElement? body = null;
        try
        {
            // The clone outlives the document, which is disposed at the end of the using. A body
            // that is not JSON leaves null, which is judged below.
            if (request.Data is { Length: > 0 } data)
                using (var document = JsonDocument.Parse(data))
                    body = document.RootElement.Clone();
        }
        catch (JsonException)
        {
        }
        var serverError = body is { ValueKind: JsonValueKind.Object } b && b.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (request.Result != WebRequestResult.Success) return ServiceAnswer.Failure(serverError ?? request.Error ?? "request failed", request.ResponseCode);
        // HTTP success is not enough: the body must be an object with "ok": true, so [] or
        // {"ok":1} counts as a failure.
        if (body is not { ValueKind: JsonValueKind.Object } ok || !ok.TryGetProperty("ok", out var flag) || flag.ValueKind != JsonValueKind.True)
            return ServiceAnswer.Failure(serverError ?? "the services server gave no answer one can read");
        return ServiceAnswer.Success(ok) with { Status = request.ResponseCode };
    }
}
