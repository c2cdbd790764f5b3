using Engine;

namespace Game.Shell;

/// <summary>
/// The frame driver of the process-wide <see cref="GTimer"/>, on the persistent object "GTimerMono".
/// It also measures time away: the device up-time at pause against the up-time at resume.
/// </summary>
public class GTimerMono : MonoBehaviour
{
    public static GTimerMono instance;

    /// <summary>Device up-time in whole seconds at the last pause; 0 before the first.</summary>
    public int pauseSeconds;

    protected override void Awake()
    {
        if (instance != null && instance != this && EngineObject.IsAlive(instance))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (instance != this)
            return;
        GSingleton<GTimer>.ins.update();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (instance != this)
            return;
        if (pause)
        {
            Debug.Log("GTimer OnApplicationPause pauseSeconds: " + pauseSeconds);
            pauseSeconds = SuperTimer.GetDeviceRunTime();
            return;
        }
        if (pauseSeconds <= 0)
            return;
        int now = SuperTimer.GetDeviceRunTime();
        Debug.LogFormat("GTimer OnApplicationPause pauseSeconds: {0} nowSeconds: {1} deltaSeconds: {2} ", pauseSeconds, now, now - pauseSeconds);
        GSingleton<GTimer>.ins.raisePauseResume(now - pauseSeconds);
    }

    protected override void OnDestroy()
    {
        if (instance != this)
            return;
        // Written for the record only; nothing reads it back.
        PlayerPrefs.SetString("OFFLINE_TIME", DateTimeExtend.ToStringCustom(SystemClocks.LocalNow));
        instance = null;
    }

    public static void Reset() => instance = null;
}
