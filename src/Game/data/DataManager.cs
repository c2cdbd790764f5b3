using System.Text.Json.Serialization;
using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Data;

/// <summary>
/// The sync service: owns every record store, loads the records (locally, or overlaid with the user's
/// remote copy when logged in) and posts the queued changes with the user's bearer token. Nothing in
/// the game logs in, so it runs locally unless a host calls <see cref="LogIn"/>.
/// </summary>
public sealed class DataManager : IRecordOwner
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
            Debug.LogError("DataManager SetUrl: not an http(s) address: " + RedactUrlText(s_url));
        }
    }

    public void LogIn(string _token, string _userid)
    {
        Logined = true;
        SUid = _userid ?? "";
        sToken = _token ?? "";
        Debug.Log("DataManager Logined uid:" + SUid + " token:" + RedactedToken(sToken));
        foreach (IRecordStore db in _storeMap.Values) db.InitQueueDispatch(SUid);
    }

    public void Logout()
    {
        foreach (IRecordStore db in _storeMap.Values) db.DequeueDisable();
        Logined = false;
        sToken = "";
        SUid = "";
    }

    /// <summary>
    /// Logs in with the sync settings ("userId:token" in syncLogin, the address in syncUrl). For a host
    /// or a login screen; the boot does not call it. False when the settings are incomplete.
    /// </summary>
    public bool LoginFromSettings(GameSettings s)
    {
        int colon = s.SyncLogin.IndexOf(':');
        if (string.IsNullOrEmpty(s.SyncUrl) || colon <= 0 || colon == s.SyncLogin.Length - 1) return false;
        SetUrl(s.SyncUrl);
        if (urlHot == null) return false;
        LogIn(s.SyncLogin.Substring(colon + 1), s.SyncLogin.Substring(0, colon));
        return true;
    }

    /// <summary>Whether the last load took remote data; false after a local load or any failure of a remote one.</summary>
    [JsonPropertyName("lastLoadRemote")] public bool LastLoadRemote { get; private set; }

    public void LoadData(Action? callback = null)
    {
        Debug.LogFormat("=======LoadData this.bLogined:{0}", Logined);
        LastLoadRemote = false;
        if (Logined) HttpGet(data => FinishLoad(data, callback));
        else FinishLoad(null, callback);
    }

    void FinishLoad(JsonObject? data, Action? callback)
    {
        // Every failure of the remote part still completes the load, on the local records.
        if (data != null) LastLoadRemote = TryLoadRemote(data);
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
        foreach (IRecordStore db in _storeMap.Values) db.ReadLocalData();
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
        foreach (IRecordStore db in _storeMap.Values)
        {
            // Only a record object replaces local values; a missing or broken member keeps them.
            if (data[db.SDBName] is JsonObject remote) apply.Add(db.PrepareRemoteData(RecordJson.ToJson(remote)));
            else if (data.ContainsKey(db.SDBName) && data[db.SDBName] != null)
                Debug.LogWarning("DataManager remote " + db.SDBName + " is not a record object, the local one stays");
        }
        foreach (Action a in apply) a();
    }

    bool TryLoadRemote(JsonObject data)
    {
        try
        {
            LoadRemoteData(data);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError(Redact("DataManager remote load failed, the local records stay: " + e.GetType().Name + ": " + e.Message));
            LoadLocalData();
            return false;
        }
    }

    public HttpJob HttpGet(Action<JsonObject?> callback)
    {
        HttpJob req = SyncHttp.Get(urlHot, (_, resp) =>
        {
            JsonObject? data = null;
            if (resp != null)
            {
                Debug.Log("-----DataManager HttpGet callback:" + Redact(resp.DataAsText));
                try
                {
                    JsonObject? reply = RecordJson.ParseObject(resp.DataAsText);
                    string? refused = reply == null ? "not a JSON object"
                        : !IsSuccess(reply) ? "code is not 1"
                        : reply["data"] is not JsonObject ? "no data object"
                        : null;
                    if (refused == null) data = (JsonObject)reply!["data"]!;
                    else Debug.LogWarning("DataManager HttpGet reply refused, the local records stay: " + refused);
                }
                catch (Exception e)
                {
                    // Whatever the reply holds, the load completes (on the local records).
                    Debug.LogError(Redact("DataManager HttpGet reply unreadable: " + e.GetType().Name + ": " + e.Message));
                }
            }
            callback(data);
        }, sToken);
        AddHeaders(req);
        req.Send();
        return req;
    }

    public override IRequestHandle? Post(string _dbname, DataInfo _info, Action<bool> cb_finish)
    {
        _dict_post_data.Clear();
        foreach (var kv in _info.Data) _dict_post_data[_dbname + "." + kv.Key] = kv.Value?.DeepClone();
        return PostRaw(RecordJson.ToJson(_dict_post_data), cb_finish);
    }

    public HttpJob PostRaw(string sbody, Action<bool> cb_finish)
    {
        HttpJob req = SyncHttp.Post(urlHot, (_, resp) =>
        {
            if (resp == null) { cb_finish(false); return; }
            JsonObject? reply = RecordJson.ParseObject(resp.DataAsText);
            Debug.Log("-----DataManager Post callback:" + Redact(resp.DataAsText));
            cb_finish(IsSuccess(reply));
        }, sToken);
        AddHeaders(req);
        Debug.Log("======DataManager Post send:" + Redact(sbody));
        req.RawData = Encoding.UTF8.GetBytes(sbody);
        req.Send();
        return req;
    }

    static bool IsSuccess(JsonObject? reply)
    {
        if (reply == null || reply["code"] is not JsonValue code) return false;
        return code.TryGetValue(out int c) && c == 1;
    }

    void AddHeaders(HttpJob req)
    {
        req.SetHeader("Content-Type", "application/json");
        req.SetHeader("Authorization", "Bearer " + sToken);
    }

    public void DequeueEanble()
    {
        if (!Logined) return;
        foreach (IRecordStore db in _storeMap.Values) db.DequeueEanble();
    }

    public void DequeueDisable()
    {
        if (!Logined) return;
        foreach (IRecordStore db in _storeMap.Values) db.DequeueDisable();
    }

    public void WriteLocalDataAll() { foreach (IRecordStore db in _storeMap.Values) db.WriteLocalData(); }
    public void DelLocalDataAll() { foreach (IRecordStore db in _storeMap.Values) db.DelLocalData(); }
    public void InitLocalDataAll() { foreach (IRecordStore db in _storeMap.Values) db.InitData(); }
    public void UploadDataAllToRemote() { foreach (IRecordStore db in _storeMap.Values) db.UploadDataAllToRemote(); }

    /// <summary>A log-safe form of the token: never the token itself.</summary>
    static string RedactedToken(string token) => token.Length == 0 ? "(none)" : "***(" + token.Length + " chars)";

    /// <summary>Removes the token from any text that is about to be logged (a server may echo it).</summary>
    string Redact(string text) => LogRedact.Redact(text, sToken);

    public override string RedactLog(string text) => Redact(text);

    static string RedactUrlText(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out Uri? u) ? SyncHttp.RedactUrl(u) : "(" + s.Length + " chars)";

    /// <summary>A fresh, logged-out service with no stores (tests, a second boot in one process).</summary>
    public static void Reset()
    {
        try { _instance.Logout(); } catch (Exception e) { Debug.LogException(e); }
        _instance = new DataManager();
        RecordDelay.Reset();
        RecordFlush.Reset();
    }
}
