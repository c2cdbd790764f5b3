using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>
/// Energy regeneration: one point per <c>energeRecoverTime</c> seconds of device up-time while below
/// the cap, also across pauses and closed sessions (the due moment is saved in <c>User.energeTime</c>).
/// </summary>
public class EnergeMgr : MonoBehaviour
{
    public static EnergeMgr instance;

    /// <summary>Seconds left in the running countdown; 0 when none runs.</summary>
    public int TotalSeconds;

    /// <summary>Hears the seconds left after every tick (0 when the countdown stops).</summary>
    public event Action<int> OnEnergeTimeProgress;

    /// <summary>Makes the one persistent instance (boot, before the board first opens).</summary>
    public static EnergeMgr ensure()
    {
        if (IsAlive(instance)) return instance;
        return Utils.GetDontDestroyObjectWithMono<EnergeMgr>();
    }

    protected override void Awake()
    {
        if (IsAlive(instance) && instance != this)
        {
            Destroy(this);
            return;
        }
        TotalSeconds = 0;
        instance = this;
        DontDestroyOnLoad(gameObject);
        DB.User.onChangeItemAdd(onChangeItem);
        InitEnerge();
        GSingleton<GTimer>.ins.onPauseResume += pauseTime;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        GSingleton<GTimer>.ins.removeTick(CDTimer);
        GSingleton<GTimer>.ins.onPauseResume -= pauseTime;
        DB.User?.onChangeItemRemove(onChangeItem);
        instance = null;
    }

    static int cap => cf_const.energeMaxTimeRecover;
    static int interval => Math.Max(1, cf_const.energeRecoverTime);

    public bool isEnergeFull() => GetEnerge() >= cap;
    public int GetEnerge() => DB.User.getItem(MyItemType.Energy);
    public void SetPhysical(int value) => DB.User.setItem(MyItemType.Energy, value);
    public void AddPhysical(int value) => DB.User.changeItem(MyItemType.Energy, value);
    public int GetEnergeTime() => DB.User.energeTime;
    public void SetEnergeTime(int value) => DB.User.EnergeTime = value;

    /// <summary>Catches up with the time that passed and (re)starts the countdown.</summary>
    public void InitEnerge()
    {
        int due = GetEnergeTime();
        int s = interval;
        int now = SuperTimer.GetDeviceRunTime();
        int add = 0;
        int wait = s;
        int energy = GetEnerge();
        if (due > 0 && energy < cap)
        {
            if (due < now)
            {
                add = (now - due) / s + 1;
                wait = s - (now - due) % s;
            }
            else wait = Math.Min(due - now, s);
        }
        Debug.Log("second:" + wait);
        if (energy >= cap) add = 0;
        else if (energy + add > cap) add = cap - energy;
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
        var timer = GSingleton<GTimer>.ins;
        if (isEnergeFull())
        {
            OnEnergeTimeProgress.InvokeSafe(0);
            TotalSeconds = 0;
            timer.removeTick(CDTimer);
            if (GetEnergeTime() != 0) SetEnergeTime(0);
            return;
        }
        if (TotalSeconds > 0) return;
        TotalSeconds = second;
        SetEnergeTime(SuperTimer.GetDeviceRunTime() + second);
        OnEnergeTimeProgress.InvokeSafe(TotalSeconds);
        timer.removeTick(CDTimer);
        timer.addTick(CDTimer, 1, "Energy tick", -1);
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
            SetTimer(interval);
        });
    }

    /// <summary>On resume: credits the points earned while away and restarts from the saved due moment.</summary>
    public void pauseTime(int seconds)
    {
        if (seconds <= 0) return;
        TotalSeconds = 0;
        GSingleton<GTimer>.ins.removeTick(CDTimer);
        InitEnerge();
    }

    void onChangeItem(MyItemType type, int all, int changed)
    {
        if (type == MyItemType.Energy) SetTimer(interval);
    }

    public static void Reset() => instance = null;
}
