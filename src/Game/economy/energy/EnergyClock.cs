using Engine.Core;
using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>
/// Energy regeneration: one point per <c>energeRecoverTime</c> seconds of device up-time while below
/// the cap, also across pauses and closed sessions (the due moment is saved in <c>User.energeTime</c>).
/// </summary>
public class EnergyClock : MonoBehaviour
{
    // Registered by the boot before anything reads it.
    public static EnergyClock Instance { get => GameServices.Get<EnergyClock>()!; set => GameServices.Set(value); }

    /// <summary>Seconds left in the running countdown; 0 when none runs.</summary>
    public int TotalSeconds;

    /// <summary>Hears the seconds left after every tick (0 when the countdown stops).</summary>
    public event Action<int>? OnEnergeTimeProgress;

    /// <summary>Makes the one persistent instance (boot, before the board first opens).</summary>
    public static EnergyClock Ensure()
    {
        if (IsAlive(Instance)) return Instance;
        return Utils.GetDontDestroyObjectWithMono<EnergyClock>();
    }

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }
        TotalSeconds = 0;
        Instance = this;
        DontDestroyOnLoad(gameObject);
        Records.User.OnChangeItemAdd(OnChangeItem);
        InitEnerge();
        Singleton<GameTimer>.Ins.OnPauseResume += PauseTime;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Singleton<GameTimer>.Ins.RemoveTick(CDTimer);
        Singleton<GameTimer>.Ins.OnPauseResume -= PauseTime;
        Records.User?.OnChangeItemRemove(OnChangeItem);
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        Instance = null!;
    }

    static int Cap => Constants.EnergeMaxTimeRecover;
    static int Interval => Math.Max(1, Constants.EnergeRecoverTime);

    public bool IsEnergeFull() => GetEnerge() >= Cap;
    public int GetEnerge() => Records.User.GetItem(Goods.Energy);
    public void SetPhysical(int value) => Records.User.SetItem(Goods.Energy, value);
    public int GetEnergeTime() => Records.User.EnergeTime;
    public void SetEnergeTime(int value) => Records.User.EnergeTime = value;

    /// <summary>Catches up with the time that passed and (re)starts the countdown.</summary>
    public void InitEnerge()
    {
        int due = GetEnergeTime();
        int s = Interval;
        int now = SuperTimer.GetDeviceRunTime();
        int add = 0;
        int wait = s;
        int energy = GetEnerge();
        if (due > 0 && energy < Cap)
        {
            if (due < now)
            {
                add = (now - due) / s + 1;
                wait = s - (now - due) % s;
            }
            else wait = Math.Min(due - now, s);
        }
        Debug.Log("second:" + wait);
        if (energy >= Cap) add = 0;
        else if (energy + add > Cap) add = Cap - energy;
        // Credit and countdown land together, so a kill between them cannot grant the same points twice.
        PlayerPrefs.Batch(() =>
        {
            SetTimer(wait);
            if (add > 0) SetPhysical(energy + add);
        });
    }

    /// <summary>Starts a countdown of <paramref name="second"/> unless one runs; stops everything when full.</summary>
    public void SetTimer(int second)
    {
        var timer = Singleton<GameTimer>.Ins;
        if (IsEnergeFull())
        {
            OnEnergeTimeProgress.InvokeSafe(0);
            TotalSeconds = 0;
            timer.RemoveTick(CDTimer);
            if (GetEnergeTime() != 0) SetEnergeTime(0);
            return;
        }
        if (TotalSeconds > 0) return;
        TotalSeconds = second;
        SetEnergeTime(SuperTimer.GetDeviceRunTime() + second);
        OnEnergeTimeProgress.InvokeSafe(TotalSeconds);
        timer.RemoveTick(CDTimer);
        timer.AddTick(CDTimer, 1, "Energy tick", -1);
    }

    /// <summary>The one-second tick of the countdown.</summary>
    public void CDTimer()
    {
        if (TotalSeconds <= 0) return;
        TotalSeconds--;
        OnEnergeTimeProgress.InvokeSafe(TotalSeconds);
        if (TotalSeconds > 0) return;
        PlayerPrefs.Batch(() =>
        {
            SetPhysical(GetEnerge() + 1);
            SetTimer(Interval);
        });
    }

    /// <summary>On resume: credits the points earned while away and restarts from the saved due moment.</summary>
    public void PauseTime(int seconds)
    {
        if (seconds <= 0) return;
        TotalSeconds = 0;
        Singleton<GameTimer>.Ins.RemoveTick(CDTimer);
        InitEnerge();
    }

    void OnChangeItem(Goods type, int all, int changed)
    {
        if (type == Goods.Energy) SetTimer(Interval);
    }
}
