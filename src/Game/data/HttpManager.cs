using Engine;

namespace Game.Data;

/// <summary>
/// Builders of the sync service's requests. The caller sends them; the callback gets the response only
/// when the request finished with a success status, and the outcome is logged by its final state.
/// </summary>
public static class HttpManager
{
    /// <summary>Time-outs of sync requests.</summary>
    public static TimeSpan connectTimeout = TimeSpan.FromSeconds(10);
    public static TimeSpan timeout = TimeSpan.FromSeconds(30);

    /// <param name="secret">the bearer token the request will carry: kept out of the address line too</param>
    public static GHttpRequest Request(Uri? url, HttpMethod method, bool isKeepAlive, bool disableCache, Action<GHttpRequest, GHttpResponse?> callback, string? secret = null)
    {
        Debug.Log(LogRedact.redact("====HTTPMgr.Request sUrl:" + redactUrl(url), secret ?? ""));
        return new GHttpRequest(url, method, (req, resp) => callback(req, report(req, resp)))
        {
            IsKeepAlive = isKeepAlive,
            DisableCache = disableCache,
            ConnectTimeout = connectTimeout,
            Timeout = timeout,
        };
    }

    public static GHttpRequest Post(Uri? url, Action<GHttpRequest, GHttpResponse?> callback, string? secret = null) =>
        Request(url, HttpMethod.Post, true, true, callback, secret);

    public static GHttpRequest Get(Uri? url, Action<GHttpRequest, GHttpResponse?> callback, string? secret = null) =>
        Request(url, HttpMethod.Get, false, true, callback, secret);

    /// <summary>Logs the final state (the request's token blanked out of every line); the response passes on only for a success status.</summary>
    internal static GHttpResponse? report(GHttpRequest req, GHttpResponse? resp)
    {
        switch (req.State)
        {
            case GHttpState.Finished when resp != null && resp.IsSuccess:
                Debug.Log("====HTTPMgr.Request finished Successfully");
                return resp;
            case GHttpState.Finished:
                Debug.LogWarning(req.redact(string.Format("Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
                    resp?.StatusCode, resp?.Message, resp?.DataAsText ?? "")));
                return null;
            case GHttpState.Error:
                Debug.LogError(req.redact("Request Finished with Error! " + (req.Exception != null ? req.Exception.Message + "\n" + req.Exception.StackTrace : "No Exception")));
                return null;
            case GHttpState.Aborted:
                Debug.LogWarning("Request Aborted!");
                return null;
            case GHttpState.ConnectionTimedOut:
                Debug.LogError("Connection Timed Out!");
                return null;
            case GHttpState.TimedOut:
                Debug.LogError("Processing the request Timed Out!");
                return null;
            default:
                return null;
        }
    }

    /// <summary>The address without any user:password part.</summary>
    internal static string redactUrl(Uri? url)
    {
        if (url == null) return "";
        if (string.IsNullOrEmpty(url.UserInfo)) return url.ToString();
        return new UriBuilder(url) { UserName = "***", Password = "" }.Uri.ToString();
    }
}
