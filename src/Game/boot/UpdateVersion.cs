using Engine;
using Game.Data;

namespace Game.Boot;

/// <summary>
/// The version check that runs before the loading steps. It reports completion exactly once through
/// <see cref="func_finish"/>, whatever happens. Until the download of changed tables is written, every
/// check ends at once, as an offline start does: the boot then uses the packaged tables.
/// </summary>
public class UpdateVersion
{
    public const string VersionFile = "version_manifest.json";

    /// <summary>Called once for each download started.</summary>
    public Action func_progress_add;

    /// <summary>Called once for each download finished.</summary>
    public Action func_progress_del;

    /// <summary>Called once when the check is over, successful or not.</summary>
    public Action func_finish;

    /// <summary>The remote configuration host (a setting, empty by default: the game then runs offline).</summary>
    static string configHost => GameSettings.current.configHost;

    public string ServerUrl => configHost + "merge/config/android/" + Application.version + "/";

    public void CheckVersion()
    {
        if (!IsNetworkReachability() || string.IsNullOrEmpty(configHost))
        {
            finish();
            return;
        }
        // The manifest request and ComparisonVersion come with the remote update; until then the
        // packaged tables are the current ones.
        finish();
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

    void finish() => func_finish?.Invoke();
}
