using Engine.Core;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// The frame driver of the process-wide <see cref="GameTimer"/>, on the persistent object "GTimerMono".
/// It also measures time away: the device up-time at pause against the up-time at resume.
/// </summary>
public class GameTimerHost : MonoBehaviour
{
    // Registered by the boot before anything reads it.
    public static GameTimerHost Instance { get => GameServices.Get<GameTimerHost>()!; set => GameServices.Set(value); }

    /// <summary>Device up-time in whole seconds at the last pause; 0 before the first.</summary>
    public int PauseSeconds;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && EngineObject.IsAlive(Instance))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (Instance != this)
            return;
        Singleton<GameTimer>.Ins.Update();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (Instance != this)
            return;
        if (pause)
        {
            Debug.Log("GTimer OnApplicationPause pauseSeconds: " + PauseSeconds);
            PauseSeconds = SuperTimer.GetDeviceRunTime();
            return;
        }
        if (PauseSeconds <= 0)
            return;
        int now = SuperTimer.GetDeviceRunTime();
        Debug.LogFormat("GTimer OnApplicationPause pauseSeconds: {0} nowSeconds: {1} deltaSeconds: {2} ", PauseSeconds, now, now - PauseSeconds);
        Singleton<GameTimer>.Ins.RaisePauseResume(now - PauseSeconds);
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        // Written for the record only; nothing reads it back.
        PlayerPrefs.SetString("OFFLINE_TIME", DateTimeExtensions.ToStringCustom(SystemClocks.LocalNow));
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        Instance = null!;
    }
}
