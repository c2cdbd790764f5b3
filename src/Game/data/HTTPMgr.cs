namespace Game.Data;

/// <summary>The version check's GET: short time-outs, no keep-alive.</summary>
public static class HTTPMgr
{
    public static TimeSpan connectTimeout = TimeSpan.FromSeconds(5);
    public static TimeSpan timeout = TimeSpan.FromSeconds(5);

    /// <summary>Builds the request (the caller sends it); a bad address builds a request that fails.</summary>
    public static GHttpRequest Request(string sUrl, Action<GHttpRequest, GHttpResponse?> callback)
    {
        Uri.TryCreate(sUrl, UriKind.Absolute, out Uri? uri);
        Engine.Debug.Log("====HTTPMgr.Request sUrl:" + (uri != null ? HttpManager.redactUrl(uri) : sUrl));
        return new GHttpRequest(uri, HttpMethod.Get, (req, resp) => callback(req, HttpManager.report(req, resp)))
        {
            IsKeepAlive = false,
            DisableCache = true,
            ConnectTimeout = connectTimeout,
            Timeout = timeout,
            // It fetches the tables too: as large as a table may be.
            MaxResponseBytes = Game.Config.ConfigSource.MaxTableBytes,
        };
    }
}
