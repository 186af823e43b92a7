using System.Collections;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Startup.HotUpdate;

/// <summary>
/// A GET of the start-up flow (the hot-update information, the CDN address, signatures): its own short time-out
/// (the setting UpdateInfoTimeoutSeconds), failed on a network error or an error status, and, when signatures are
/// required, failed as well unless its detached signature checks out.
/// </summary>
public static class UpdateRequest
{
    public static int TimeoutSeconds => ClientServices.Current.Settings.UpdateInfoTimeoutSeconds;

    public static WebRequest Send(WebRequest request)
    {
        request.Timeout = TimeoutSeconds;
        return request.Send();
    }

    /// <summary>A network error, an error status, a time-out or an unreadable body.</summary>
    public static bool Failed(WebRequest request) => request.Result != WebRequestResult.Success;

    /// <summary>Runs the GET, once more when the first try fails; <paramref name="failedAc"/> hears why the second failed.</summary>
    public static IEnumerator Get(string url, bool signed, Action<WebRequest> succAc, Action<WebRequest, string> failedAc)
    {
        for (var attempt = 1; ; attempt++)
        {
            var request = Send(WebRequest.Get(url));
            yield return request;
            string? error = Failed(request) ? request.Error ?? "request failed" : null;
            if (error == null && signed && UpdateSignature.Fetch(url) is { } signature)
            {
                yield return signature;
                error = UpdateSignature.Problem(signature, request.Data ?? []);
            }
            if (error == null)
            {
                succAc(request);
                yield break;
            }
            Logger.Warning($"GET {url} failed: {error}" + (attempt == 1 ? "; asking once more" : ""));
            if (attempt == 2)
            {
                failedAc(request, error);
                yield break;
            }
        }
    }
}
