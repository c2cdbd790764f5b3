using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// The heads-up bar: level and stars, energy, gold and gems. It is where wallet rewards fly to. A
/// reward is credited when it is granted, before its icon takes off: a flight only shows it, so a kill
/// mid-flight loses nothing. A flight still in the air when the game pauses or quits lands at once.
/// </summary>
public partial class TopBar : BaseLayerPlugin
{
    public static TopBar? Ins { get => GameServices.Get<TopBar>(); set => GameServices.Set(value); }
    public static RectTransform? Parent;
    public static readonly Dictionary<Goods, Vector3> FlyPoses = new();
    public static Vector3 DeskRootPos = new(-80, 80, 0);

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform StarPos = null!, EnergyPos = null!, GoldPos = null!, GemsPos = null!, DeskPos = null!;
    public Text LevelTxt = null!, StarTxt = null!;
    public Shape StarFill = null!;

    sealed class Grant
    {
        public Goods Tp;
        public int Count;
        public Action EndCall = null!;
        public Transform Icon = null!;
        public bool Done;
    }

    static readonly List<Grant> inFlight = new();
    Action<Goods, int, int> _onItem = null!;
    Action<object?> _onLevelUp = null!;

    [GameReset]
    public static void Reset()
    {
        Parent = null;
        FlyPoses.Clear();
        DeskRootPos = new Vector3(-80, 80, 0);
        inFlight.Clear();
    }

    /// <summary>Reward flights that have not landed yet.</summary>
    public static int PendingCount => inFlight.Count;

    protected override void Awake() => Ins = this;

    protected override void Start()
    {
        Parent = rectTransform;
        RefreshPoses();
        _onItem = OnItem;
        _onLevelUp = OnLevelUp;
        Records.User?.OnChangeItemAdd(_onItem);
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, _onLevelUp, this);
        OnLevelUp(null);
    }

    void RefreshPoses()
    {
        FlyPoses[Goods.Star] = StarPos.position;
        FlyPoses[Goods.Energy] = EnergyPos.position;
        FlyPoses[Goods.Gold] = GoldPos.position;
        FlyPoses[Goods.Gems] = GemsPos.position;
        DeskRootPos = DeskPos.position;
    }

    /// <summary>The board and home layers call this when they start; the store and settings buttons that differ between them come with the screens.</summary>
    public static void ChangeLayer()
    {
    }

    void OnItem(Goods type, int total, int delta)
    {
        if (type == Goods.Star) OnLevelUp(null);
    }

    /// <summary>Level number and the stars gathered towards the next one.</summary>
    public void OnLevelUp(object? _)
    {
        int level = Records.User?.Level ?? 1;
        int stars = Records.User?.GetItem(Goods.Star) ?? 0;
        int need = 0;
        foreach (LevelExpRow row in Tables.LevelExps.Values)
            if (row.Level == level) { need = row.Exp; break; }
        LevelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        StarTxt.text = need > 0 ? stars.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture) : stars.ToString(CultureInfo.InvariantCulture);
        StarFill.fillAmount = need > 0 ? Math.Clamp(stars / (float)need, 0.04f, 1f) : 1f;
    }

    /// <summary>
    /// Credits <paramref name="count"/> now and flies <paramref name="trans"/> (and a few copies) to the
    /// counter of <paramref name="tp"/> to show it.
    /// </summary>
    public static void FlyTo(Goods tp, int count, string tag, Transform trans, Action endCall, float time = 1f, Ease es = Ease.InOutExpo)
    {
        Records.User?.ChangeItem(tp, count, tag);
        ShowFlyTo(tp, count, trans, endCall, time, es);
    }

    /// <summary>Flies <paramref name="trans"/> to the counter of <paramref name="tp"/> for a reward the caller has already credited.</summary>
    public static void ShowFlyTo(Goods tp, int count, Transform trans, Action endCall, float time = 1f, Ease es = Ease.InOutExpo) =>
        Fly(new Grant { Tp = tp, Count = count, EndCall = endCall, Icon = trans }, time, es);

    static void Fly(Grant grant, float time, Ease es)
    {
        Goods tp = grant.Tp;
        int count = grant.Count;
        Transform trans = grant.Icon;
        // The pose is read after RefreshPoses, not here: the refresh moves the poses.
#pragma warning disable CA1854
        if (Ins == null || !Ins || !FlyPoses.ContainsKey(tp) || trans == null)
#pragma warning restore CA1854
        {
            Complete(grant);
            return;
        }
        Ins.RefreshPoses();
        inFlight.Add(grant);
        Vector3 target = FlyPoses[tp];
        int n = Math.Clamp(count / 20, 3, 8);
        float jump = 0.2f * 100f * (Parent ? Parent.lossyScale.Y : 1f);

        trans.SetParent(Parent, true);
        trans.DOKill();
        trans.DOScale(0.7f, time).SetEase(Ease.Linear);
        trans.DOJump(target, jump, 1, time).SetEase(es).OnComplete(() => Complete(grant));

        Sprite? icon = Resources.Load<Sprite>("Textures/ItemsIcon/" + tp);
        for (int i = 1; i < n; i++)
        {
            var copy = new GameObject("flyCopy" + i);
            copy.rectTransform.SetParent(Parent, false);
            copy.rectTransform.sizeDelta = new Vector2(90, 90);
            copy.transform.position = trans.position;
            var img = copy.AddComponent<Image>();
            img.sprite = icon;
            img.preserveAspect = true;
            img.raycastTarget = false;
            copy.SetActive(false);
            float delay = i * 0.1f;
            Tweens.Delay(delay, copy, static c => c.SetActive(true));
            copy.transform.DOScale(0.7f, time).SetEase(Ease.Linear).SetDelay(delay);
            copy.transform.DOJump(target, jump, 1, time).SetEase(es).SetDelay(delay).OnComplete(copy, static c => Destroy(c));
        }
    }

    static void Complete(Grant grant)
    {
        if (grant.Done) return;
        grant.Done = true;
        inFlight.Remove(grant);
        grant.EndCall.InvokeSafe();
    }

    /// <summary>Lands every reward still flying: its flight dropped, its end run now.</summary>
    public static void CompleteAll()
    {
        foreach (Grant g in inFlight.ToArray())
        {
            if (g.Icon != null && g.Icon) g.Icon.DOKill();
            Complete(g);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) CompleteAll();
    }

    protected override void OnApplicationQuit() => CompleteAll();

    protected override void OnDestroy()
    {
        CompleteAll();
        if (Ins == this) Ins = null;
        Records.User?.OnChangeItemRemove(_onItem);
        if (_onLevelUp != null && Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, _onLevelUp);
    }
}
