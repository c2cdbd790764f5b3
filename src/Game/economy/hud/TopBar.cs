using System.Globalization;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// The heads-up bar: level and stars, energy, gold and gems. It is where wallet rewards fly to, and a
/// reward is credited when its icon lands. A flight still in the air when the game pauses or quits is
/// credited at once, so no reward lives only in an animation.
/// </summary>
public partial class TopBar : BaseLayerPlugin
{
    public static TopBar Ins;
    public static RectTransform Parent;
    public static readonly Dictionary<Goods, Vector3> FlyPoses = new();
    public static Vector3 DeskRootPos = new(-80, 80, 0);

    public RectTransform StarPos, EnergyPos, GoldPos, GemsPos, DeskPos;
    public Text LevelTxt, StarTxt;
    public Shape StarFill;

    sealed class Grant
    {
        public Goods Tp;
        public int Count;
        public string Tag;
        public Action EndCall;
        public Transform Icon;
        public bool Done;
    }

    static readonly List<Grant> inFlight = new();
    Action<Goods, int, int> _onItem;
    Action<object> _onLevelUp;

    public static void Reset()
    {
        Ins = null;
        Parent = null;
        FlyPoses.Clear();
        DeskRootPos = new Vector3(-80, 80, 0);
        inFlight.Clear();
    }

    /// <summary>Rewards credited on landing that have not landed yet.</summary>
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
    public void OnLevelUp(object _)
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
    /// Flies <paramref name="trans"/> (and a few copies) to the counter of <paramref name="tp"/> and
    /// credits <paramref name="count"/> when the first icon lands.
    /// </summary>
    public static void FlyTo(Goods tp, int count, string tag, Transform trans, Action endCall, float time = 1f, Ease es = Ease.InOutExpo)
    {
        var grant = new Grant { Tp = tp, Count = count, Tag = tag, EndCall = endCall, Icon = trans };
        if (Ins == null || !Ins || !FlyPoses.ContainsKey(tp) || trans == null)
        {
            // Nowhere to fly to: the reward is still the player's.
            Complete(grant);
            return;
        }
        Ins.RefreshPoses();
        inFlight.Add(grant);
        Vector3 target = FlyPoses[tp];
        int n = Math.Clamp(count / 20, 3, 8);
        float jump = 0.2f * 100f * Parent.lossyScale.Y;

        trans.SetParent(Parent, true);
        trans.DOKill();
        trans.DOScale(0.7f, time).SetEase(Ease.Linear);
        trans.DOJump(target, jump, 1, time).SetEase(es).OnComplete(() => Complete(grant));

        Sprite icon = Resources.Load<Sprite>("Textures/ItemsIcon/" + tp);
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
        Records.User?.ChangeItem(grant.Tp, grant.Count, grant.Tag);
        grant.EndCall.InvokeSafe();
    }

    /// <summary>Lands every reward still flying: credited now, its flight dropped.</summary>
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
