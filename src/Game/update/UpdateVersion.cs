using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Shell;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Game.Update;

/// <summary>
/// The version check before the loading steps: fetches the manifest for this application version, downloads
/// every table whose version differs into the per-version folder (where the table loader looks first) and
/// reports completion exactly once through <see cref="OnFinish"/>, whatever happens. The whole check is
/// bounded by the settings' time limit, so a host that does not answer holds the boot no longer than that.
/// </summary>
public class UpdateVersion
{
    public const string VersionFile = "version_manifest.json";

    /// <summary>Called once for each download started.</summary>
    [JsonPropertyName("func_progress_add")] public Action? ProgressAdd;

    /// <summary>Called once for each download finished.</summary>
    [JsonPropertyName("func_progress_del")] public Action? ProgressDel;

    /// <summary>Called once when the check is over, successful or not.</summary>
    [JsonPropertyName("func_finish")] public Action? OnFinish;

    readonly Stopwatch _clock = new();
    double _limitSeconds;
    bool _finished;
    // Fields left at null! are set when the check starts.
    VersionInfo _local = null!;
    VersionInfo _remote = null!;

    /// <summary>The remote configuration host (a setting, empty by default: the game then runs offline).</summary>
    static string ConfigHost => GameSettings.Current.ConfigHost;

    /// <summary>The host's address + "merge/config/android/" + the application version + "/".</summary>
    public string ServerUrl => WithSlash(ConfigHost) + "merge/config/android/" + Application.version + "/";

    /// <summary>True once <see cref="OnFinish"/> has been called.</summary>
    [JsonPropertyName("isFinished")] public bool IsFinished => _finished;

    public void CheckVersion()
    {
        if (!IsNetworkReachability() || string.IsNullOrEmpty(ConfigHost))
        {
            Finish();
            return;
        }
        if (!Uri.TryCreate(ServerUrl, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogError("UpdateVersion: the configuration host is not an http(s) address, no update: " + ConfigHost);
            Finish();
            return;
        }
        _limitSeconds = GameSettings.Current.UpdateTimeLimit;
        _clock.Restart();
        Request(ServerUrl + VersionFile, resp =>
        {
            if (resp == null) Finish();
            else ComparisonVersion(resp.DataAsText);
        });
    }

    /// <summary>True when the device reports a carrier or local-area network.</summary>
    public static bool IsNetworkReachability()
    {
        switch (Application.internetReachability)
        {
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                Debug.Log("Network: mobile data; the update check goes ahead on it.");
                return true;
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                Debug.Log("Network: WiFi; the update check goes ahead.");
                return true;
            default:
                Debug.Log("Network: none; no update check until the device is online.");
                return false;
        }
    }

    /// <summary>Compares the fetched manifest with the local one and downloads the tables that differ.</summary>
    public void ComparisonVersion(string s_msg)
    {
        Debug.Log("========ComparisonVersion s_msg:" + Shorten(s_msg));
        VersionInfo? remote = VersionInfo.Parse(s_msg ?? "", out string? fault);
        if (remote == null)
        {
            // Treated like a failed request: the boot goes on with the files it has.
            Debug.LogError("UpdateVersion: the manifest is refused: " + fault);
            Finish();
            return;
        }
        _remote = remote;
        _local = ReadLocalManifest();

        var downloads = new List<(string path, string table, string version)>();
        foreach (var (path, version) in remote.Cfgs)
        {
            string? refused = ManifestPath.Refusal(path, out string? table);
            if (refused != null || table == null)
            {
                Debug.LogError("UpdateVersion: manifest path refused " + Printable(path) + ": " + refused);
                continue;
            }
            // A file that has gone (or was refused by the loader) is fetched again even when the manifest says it is current.
            if (_local.Cfgs.TryGetValue(path, out string? have) && have == version && GameFiles.IsExistsByLoc(path))
                continue;
            downloads.Add((path, table, version));
        }

        string counter = Counters.Create(FinishStep, true);
        foreach (var (path, table, version) in downloads)
        {
            Counters.Add(counter);
            ProgressAdd?.Invoke();
            Request(ServerUrl + path, resp =>
            {
                ProgressDel?.Invoke();
                if (resp != null) Store(path, table, version, resp.Data);
                Counters.Del(counter);
            });
        }
        Counters.Finish(counter);
    }

    // A download is stored only when it reads as the table it claims to be; the local manifest names
    // only what was stored, so anything missed is fetched again at the next start.
    void Store(string path, string table, string version, byte[] body)
    {
        // Bytes that are no UTF-8 would be stored as U+FFFD and pass for text.
        string? fault;
        string text = "";
        if (SafeFile.TryDecode(body ?? Array.Empty<byte>(), out string? decoded, out string? bad))
        {
            text = decoded;
            fault = Tables.CheckDownload(table, decoded);
        }
        else fault = bad;
        if (fault != null)
        {
            Debug.LogError("UpdateVersion: download " + path + " refused, the old file stays: " + fault);
            return;
        }
        if (GameFiles.WriteFile(path, text))
            _local.Cfgs[path] = version;
    }

    void FinishStep()
    {
        if (_local != null) GameFiles.WriteFile(VersionFile, InRemoteOrder().ToJson());
        Finish();
    }

    // Downloads end in any order; the stored manifest lists the remote's entries in its order, then the rest.
    VersionInfo InRemoteOrder()
    {
        var ordered = new VersionInfo();
        foreach (string path in _remote.Cfgs.Keys)
            if (_local.Cfgs.TryGetValue(path, out string? version)) ordered.Cfgs[path] = version;
        foreach (var (path, version) in _local.Cfgs)
            ordered.Cfgs.TryAdd(path, version);
        return ordered;
    }

    VersionInfo ReadLocalManifest()
    {
        string? text = JsonLoader.LoadText(VersionFile, "");
        if (text == null) return new VersionInfo();
        VersionInfo? local = VersionInfo.Parse(text, out string? fault);
        if (local != null) return local;
        Debug.LogError("UpdateVersion: the local manifest is broken, every table is fetched again: " + fault);
        return new VersionInfo();
    }

    // Every request ends by the check's deadline: a slow download is dropped, not waited for.
    void Request(string url, Action<HttpJobResponse?> done)
    {
        TimeSpan left = TimeSpan.FromSeconds(_limitSeconds) - _clock.Elapsed;
        HttpJob req = VersionHttp.Request(url, (_, resp) => done(resp));
        if (left <= TimeSpan.Zero)
        {
            Debug.LogError("UpdateVersion: out of time, not fetched: " + url);
            done(null);
            return;
        }
        if (req.Timeout > left) req.Timeout = left;
        if (req.ConnectTimeout > left) req.ConnectTimeout = left;
        req.Send();
    }

    void Finish()
    {
        if (_finished) return;
        _finished = true;
        OnFinish?.Invoke();
    }

    static string WithSlash(string host) => string.IsNullOrEmpty(host) || host.EndsWith('/') ? host : host + "/";

    // A manifest can be megabytes; the log keeps its head.
    static string Shorten(string s) => s == null ? "" : s.Length <= 2000 ? s : s.Substring(0, 2000) + "...";

    static string Printable(string s)
    {
        if (s == null) return "(null)";
        var sb = new System.Text.StringBuilder();
        foreach (char c in s.Length > 200 ? s.Substring(0, 200) + "..." : s)
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        return sb.ToString();
    }
}
