using Engine.Core;
using Game.Shell;

namespace Game.Ads;

/// <summary>
/// Gives the analytics the application's notices: on pause the player properties are kept and the writers
/// woken; on quit the writers are also waited for (bounded), so nothing queued is lost when the window closes. Survives scene changes.
/// </summary>
public class AnalyticsDriver : MonoBehaviour
{
    // Registered by the boot before anything reads it.
    public static AnalyticsDriver Instance { get => GameServices.Get<AnalyticsDriver>()!; set => GameServices.Set(value); }

    public static AnalyticsDriver Ensure()
    {
        if (Instance) return Instance;
        var go = new GameObject(nameof(AnalyticsDriver));
        DontDestroyOnLoad(go);
        return Instance = go.AddComponent<AnalyticsDriver>();
    }

    // Away: kept and started, not waited for (a collector that is down must not stall the frame).
    protected override void OnApplicationPause(bool pause)
    {
        if (pause) LogEvent.Flush(TimeSpan.Zero);
    }

    protected override void OnApplicationQuit() => LogEvent.Flush();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }
}
