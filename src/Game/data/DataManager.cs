using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Data;

/// <summary>
/// The sync service: owns every record store, loads the records (locally, or overlaid with the user's
/// remote copy when logged in) and posts the queued changes with the user's bearer token. Nothing in
/// the game logs in, so it runs locally unless a host calls <see cref="Logined"/>.
/// </summary>
public sealed class DataManager : IDispatchServlet
{
    static DataManager _instance = new();
    public static DataManager I => _instance;

    string sToken = "";
    Uri? urlHot;
    readonly JsonObject _dict_post_data = new();

    public Uri? Url => urlHot;

    public void SetUrl(string s_url)
    {
        if (Uri.TryCreate(s_url, UriKind.Absolute, out Uri? u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps))
            urlHot = u;
        else
        {
            urlHot = null;
            Debug.LogError("DataManager SetUrl: not an http(s) address: " + redactUrlText(s_url));
        }
    }

    public void Logined(string _token, string _userid)
    {
        bLogined = true;
        sUid = _userid ?? "";
        sToken = _token ?? "";
        Debug.Log("DataManager Logined uid:" + sUid + " token:" + redactedToken(sToken));
        foreach (IAssembleDB db in _dict_cls.Values) db.InitQueueDispatch(sUid);
    }

    public void Logout()
    {
        foreach (IAssembleDB db in _dict_cls.Values) db.DequeueDisable();
        bLogined = false;
        sToken = "";
        sUid = "";
    }

    /// <summary>
    /// Logs in with the sync settings ("userId:token" in syncLogin, the address in syncUrl). For a host
    /// or a login screen; the boot does not call it. False when the settings are incomplete.
    /// </summary>
    public bool LoginFromSettings(GameSettings s)
    {
        int colon = s.syncLogin.IndexOf(':');
        if (string.IsNullOrEmpty(s.syncUrl) || colon <= 0 || colon == s.syncLogin.Length - 1) return false;
        SetUrl(s.syncUrl);
        if (urlHot == null) return false;
        Logined(s.syncLogin.Substring(colon + 1), s.syncLogin.Substring(0, colon));
        return true;
    }

    /// <summary>Whether the last load took remote data; false after a local load or any failure of a remote one.</summary>
    public bool lastLoadRemote { get; private set; }

    public void LoadData(Action? callback = null)
    {
        Debug.LogFormat("=======LoadData this.bLogined:{0}", bLogined);
        lastLoadRemote = false;
        if (bLogined) HttpGet(data => finishLoad(data, callback));
        else finishLoad(null, callback);
    }

    void finishLoad(JsonObject? data, Action? callback)
    {
        // Every failure of the remote part still completes the load, on the local records.
        if (data != null) lastLoadRemote = tryLoadRemote(data);
        else LoadLocalData();
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
        }
        DequeueEanble();
    }

    public void LoadLocalData()
    {
        foreach (IAssembleDB db in _dict_cls.Values) db.ReadLocalData();
    }

    /// <summary>
    /// Every store reads its local entries, then takes the remote copy of its record. The remote copies are
    /// all read before any is applied, so a record that cannot be read leaves every record local. Throws
    /// (after restoring the local values) when the remote data cannot be read.
    /// </summary>
    public void LoadRemoteData(JsonObject data)
    {
        LoadLocalData();
        var apply = new List<Action>();
        foreach (IAssembleDB db in _dict_cls.Values)
        {
            // Only a record object replaces local values; a missing or broken member keeps them.
            if (data[db.sDBName] is JsonObject remote) apply.Add(db.PrepareRemoteData(DBJson.toJson(remote)));
            else if (data.ContainsKey(db.sDBName) && data[db.sDBName] != null)
                Debug.LogWarning("DataManager remote " + db.sDBName + " is not a record object, the local one stays");
        }
        foreach (Action a in apply) a();
    }

    bool tryLoadRemote(JsonObject data)
    {
        try
        {
            LoadRemoteData(data);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(redact("DataManager remote load failed, the local records stay: " + e.GetType().Name + ": " + e.Message));
            LoadLocalData();
            return false;
        }
    }

    public GHttpRequest HttpGet(Action<JsonObject?> callback)
    {
        GHttpRequest req = HttpManager.Get(urlHot, (_, resp) =>
        {
            JsonObject? data = null;
            if (resp != null)
            {
                Debug.Log("-----DataManager HttpGet callback:" + redact(resp.DataAsText));
                try
                {
                    JsonObject? reply = DBJson.parseObject(resp.DataAsText);
                    string? refused = reply == null ? "not a JSON object"
                        : !isSuccess(reply) ? "code is not 1"
                        : reply["data"] is not JsonObject ? "no data object"
                        : null;
                    if (refused == null) data = (JsonObject)reply!["data"]!;
                    else Debug.LogWarning("DataManager HttpGet reply refused, the local records stay: " + refused);
                }
                catch (Exception e)
                {
                    // Whatever the reply holds, the load completes (on the local records).
                    Debug.LogError(redact("DataManager HttpGet reply unreadable: " + e.GetType().Name + ": " + e.Message));
                }
            }
            callback(data);
        }, sToken);
        addHeaders(req);
        req.Send();
        return req;
    }

    public override IRequestHandle? Post(string _dbname, DataInfo _info, Action<bool> cb_finish)
    {
        _dict_post_data.Clear();
        foreach (var kv in _info.data) _dict_post_data[_dbname + "." + kv.Key] = kv.Value?.DeepClone();
        return _post(DBJson.toJson(_dict_post_data), cb_finish);
    }

    public GHttpRequest _post(string sbody, Action<bool> cb_finish)
    {
        GHttpRequest req = HttpManager.Post(urlHot, (_, resp) =>
        {
            if (resp == null) { cb_finish(false); return; }
            JsonObject? reply = DBJson.parseObject(resp.DataAsText);
            Debug.Log("-----DataManager Post callback:" + redact(resp.DataAsText));
            cb_finish(isSuccess(reply));
        }, sToken);
        addHeaders(req);
        Debug.Log("======DataManager Post send:" + redact(sbody));
        req.RawData = Encoding.UTF8.GetBytes(sbody);
        req.Send();
        return req;
    }

    static bool isSuccess(JsonObject? reply)
    {
        if (reply == null || reply["code"] is not JsonValue code) return false;
        return code.TryGetValue(out int c) && c == 1;
    }

    void addHeaders(GHttpRequest req)
    {
        req.SetHeader("Content-Type", "application/json");
        req.SetHeader("Authorization", "Bearer " + sToken);
    }

    public void DequeueEanble()
    {
        if (!bLogined) return;
        foreach (IAssembleDB db in _dict_cls.Values) db.DequeueEanble();
    }

    public void DequeueDisable()
    {
        if (!bLogined) return;
        foreach (IAssembleDB db in _dict_cls.Values) db.DequeueDisable();
    }

    public void WriteLocalDataAll() { foreach (IAssembleDB db in _dict_cls.Values) db.WriteLocalData(); }
    public void DelLocalDataAll() { foreach (IAssembleDB db in _dict_cls.Values) db.DelLocalData(); }
    public void InitLocalDataAll() { foreach (IAssembleDB db in _dict_cls.Values) db.InitData(); }
    public void UploadDataAllToRemote() { foreach (IAssembleDB db in _dict_cls.Values) db.UploadDataAllToRemote(); }

    /// <summary>A log-safe form of the token: never the token itself.</summary>
    static string redactedToken(string token) => token.Length == 0 ? "(none)" : "***(" + token.Length + " chars)";

    /// <summary>Removes the token from any text that is about to be logged (a server may echo it).</summary>
    string redact(string text) => LogRedact.redact(text, sToken);

    public override string redactLog(string text) => redact(text);

    static string redactUrlText(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? u) ? HttpManager.redactUrl(u) : "(" + s.Length + " chars)";

    /// <summary>A fresh, logged-out service with no stores (tests, a second boot in one process).</summary>
    public static void Reset()
    {
        try { _instance.Logout(); } catch (Exception e) { Debug.LogException(e); }
        _instance = new DataManager();
        DBDelay.Reset();
        DBFlush.Reset();
    }
}
