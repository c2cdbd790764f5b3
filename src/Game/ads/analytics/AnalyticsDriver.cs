using Engine;

namespace Game.Ads;

/// <summary>
/// Gives the analytics the application's notices: on pause and quit the player properties are kept and the
/// writers are waited for, so nothing queued is lost when the window closes. Survives scene changes.
/// </summary>
public class AnalyticsDriver : MonoBehaviour
{
    public static AnalyticsDriver instance;

    public static AnalyticsDriver ensure()
    {
        if (instance) return instance;
        var go = new GameObject(nameof(AnalyticsDriver));
        DontDestroyOnLoad(go);
        return instance = go.AddComponent<AnalyticsDriver>();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) LogEvent.Flush();
    }

    protected override void OnApplicationQuit() => LogEvent.Flush();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
