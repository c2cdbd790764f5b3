namespace Game.Data;

/// <summary>The version check's GET: short time-outs, no keep-alive.</summary>
public static class VersionHttp
{
    public static TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);
    public static TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Builds the request (the caller sends it); a bad address builds a request that fails.</summary>
    public static HttpJob Request(string sUrl, Action<HttpJob, HttpJobResponse?> callback)
    {
        Uri.TryCreate(sUrl, UriKind.Absolute, out Uri? uri);
        Engine.Core.Debug.Log("====HTTPMgr.Request sUrl:" + (uri != null ? SyncHttp.RedactUrl(uri) : sUrl));
        return new HttpJob(uri, HttpMethod.Get, (req, resp) => callback(req, SyncHttp.Report(req, resp)))
        {
            IsKeepAlive = false,
            DisableCache = true,
            ConnectTimeout = ConnectTimeout,
            Timeout = Timeout,
            // It fetches the tables too: as large as a table may be.
            MaxResponseBytes = Game.Config.ConfigSource.MaxTableBytes,
        };
    }
}
