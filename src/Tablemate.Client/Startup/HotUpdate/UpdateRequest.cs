using System.Collections;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// A GET of the start-up and update flow: 30 seconds at most, failed on a network error or an error status, and,
/// when signatures are required, failed as well unless its detached signature checks out.
/// </summary>
public static class UpdateRequest
{
    /// <summary>30 seconds; tests shorten it.</summary>
    public static int TimeoutSeconds { get; set; } = 30;

    public static WebRequest Send(WebRequest request)
    {
        request.Timeout = TimeoutSeconds;
        return request.Send();
    }

    /// <summary>A network error, an error status, a time-out or an unreadable body.</summary>
    public static bool Failed(WebRequest request) => request.Result != WebRequestResult.Success;

    /// <summary>Runs the GET; <paramref name="failedAc"/> hears why it failed.</summary>
    public static IEnumerator Get(string url, bool signed, Action<WebRequest> succAc, Action<WebRequest, string> failedAc)
    {
        var request = Send(WebRequest.Get(url));
        yield return request;
        string? error = Failed(request) ? request.Error ?? "request failed" : null;
        if (error == null && signed && UpdateSignature.Fetch(url) is { } signature)
        {
            yield return signature;
            error = UpdateSignature.Problem(signature, request.Data ?? []);
        }
        if (error == null) succAc(request);
        else
        {
            Logger.Warning($"GET {url} failed: {error}");
            failedAc(request, error);
        }
    }
}
