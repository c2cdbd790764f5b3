using System.Globalization;
using Engine.Core;

namespace Game.Data;

/// <summary>
/// Builders of the sync service's requests. The caller sends them; the callback gets the response only
/// when the request finished with a success status, and the outcome is logged by its final state.
/// </summary>
public static class SyncHttp
{
    /// <summary>Time-outs of sync requests.</summary>
    public static TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    public static TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <param name="secret">the bearer token the request will carry: kept out of the address line too</param>
    public static HttpJob Request(Uri? url, HttpMethod method, bool isKeepAlive, bool disableCache, Action<HttpJob, HttpJobResponse?> callback, string? secret = null)
    {
        Debug.Log(LogRedact.Redact("====HTTPMgr.Request sUrl:" + RedactUrl(url), secret ?? ""));
        return new HttpJob(url, method, (req, resp) => callback(req, Report(req, resp)))
        {
            IsKeepAlive = isKeepAlive,
            DisableCache = disableCache,
            ConnectTimeout = ConnectTimeout,
            Timeout = Timeout,
        };
    }

    public static HttpJob Post(Uri? url, Action<HttpJob, HttpJobResponse?> callback, string? secret = null) =>
        Request(url, HttpMethod.Post, true, true, callback, secret);

    public static HttpJob Get(Uri? url, Action<HttpJob, HttpJobResponse?> callback, string? secret = null) =>
        Request(url, HttpMethod.Get, false, true, callback, secret);

    /// <summary>Logs the final state (the request's token blanked out of every line); the response passes on only for a success status.</summary>
    internal static HttpJobResponse? Report(HttpJob req, HttpJobResponse? resp)
    {
        switch (req.State)
        {
            case HttpJobState.Finished when resp != null && resp.IsSuccess:
                Debug.Log("====HTTPMgr.Request finished Successfully");
                return resp;
            case HttpJobState.Finished:
                Debug.LogWarning(req.Redact(string.Format(CultureInfo.InvariantCulture, "Request finished Successfully, but the server sent an error. Status Code: {0}-{1} Message: {2}",
                    resp?.StatusCode, resp?.Message, resp?.DataAsText ?? "")));
                return null;
            case HttpJobState.Error:
                Debug.LogError(req.Redact("Request Finished with Error! " + (req.Exception != null ? req.Exception.Message + "\n" + req.Exception.StackTrace : "No Exception")));
                return null;
            case HttpJobState.Aborted:
                Debug.LogWarning("Request Aborted!");
                return null;
            case HttpJobState.ConnectionTimedOut:
                Debug.LogError("Connection Timed Out!");
                return null;
            case HttpJobState.TimedOut:
                Debug.LogError("Processing the request Timed Out!");
                return null;
            default:
                return null;
        }
    }

    /// <summary>The address without any user:password part.</summary>
    internal static string RedactUrl(Uri? url)
    {
        if (url == null) return "";
        if (string.IsNullOrEmpty(url.UserInfo)) return url.ToString();
        return new UriBuilder(url) { UserName = "***", Password = "" }.Uri.ToString();
    }
}
