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
    public static TopBar ins;
    public static RectTransform parent;
    public static readonly Dictionary<MyItemType, Vector3> flyPoses = new();
    public static Vector3 deskRootPos = new(-80, 80, 0);

    public RectTransform starPos, energyPos, goldPos, gemsPos, deskPos;
    public Text levelTxt, starTxt;
    public Shape starFill;

    sealed class Grant
    {
        public MyItemType tp;
        public int count;
        public string tag;
        public Action endCall;
        public Transform icon;
        public bool done;
    }

    static readonly List<Grant> inFlight = new();
    Action<MyItemType, int, int> _onItem;
    Action<object> _onLevelUp;

    public static void Reset()
    {
        ins = null;
        parent = null;
        flyPoses.Clear();
        deskRootPos = new Vector3(-80, 80, 0);
        inFlight.Clear();
    }

    /// <summary>Rewards credited on landing that have not landed yet.</summary>
    public static int pendingCount => inFlight.Count;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        parent = rectTransform;
        refreshPoses();
        _onItem = onItem;
        _onLevelUp = onLevelUp;
        DB.User?.onChangeItemAdd(_onItem);
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, _onLevelUp, this);
        onLevelUp(null);
    }

    void refreshPoses()
    {
        flyPoses[MyItemType.Star] = starPos.position;
        flyPoses[MyItemType.Energy] = energyPos.position;
        flyPoses[MyItemType.Gold] = goldPos.position;
        flyPoses[MyItemType.Gems] = gemsPos.position;
        deskRootPos = deskPos.position;
    }

    /// <summary>The board and home layers call this when they start; the store and settings buttons that differ between them come with the screens.</summary>
    public static void changeLayer()
    {
    }

    void onItem(MyItemType type, int total, int delta)
    {
        if (type == MyItemType.Star) onLevelUp(null);
    }

    /// <summary>Level number and the stars gathered towards the next one.</summary>
    public void onLevelUp(object _)
    {
        int level = DB.User?.Level ?? 1;
        int stars = DB.User?.getItem(MyItemType.Star) ?? 0;
        int need = 0;
        foreach (cfbt_levelExp row in DataCfg.cfbt_levelExps.Values)
            if (row.level == level) { need = row.exp; break; }
        levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        starTxt.text = need > 0 ? stars.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture) : stars.ToString(CultureInfo.InvariantCulture);
        starFill.fillAmount = need > 0 ? Math.Clamp(stars / (float)need, 0.04f, 1f) : 1f;
    }

    /// <summary>
    /// Flies <paramref name="trans"/> (and a few copies) to the counter of <paramref name="tp"/> and
    /// credits <paramref name="count"/> when the first icon lands.
    /// </summary>
    public static void flyTo(MyItemType tp, int count, string tag, Transform trans, Action endCall, float time = 1f, Ease es = Ease.InOutExpo)
    {
        var grant = new Grant { tp = tp, count = count, tag = tag, endCall = endCall, icon = trans };
        if (ins == null || !ins || !flyPoses.ContainsKey(tp) || trans == null)
        {
            // Nowhere to fly to: the reward is still the player's.
            complete(grant);
            return;
        }
        ins.refreshPoses();
        inFlight.Add(grant);
        Vector3 target = flyPoses[tp];
        int n = Math.Clamp(count / 20, 3, 8);
        float jump = 0.2f * 100f * parent.lossyScale.Y;

        trans.SetParent(parent, true);
        trans.DOKill();
        trans.DOScale(0.7f, time).SetEase(Ease.Linear);
        trans.DOJump(target, jump, 1, time).SetEase(es).OnComplete(() => complete(grant));

        Sprite icon = Resources.Load<Sprite>("Textures/ItemsIcon/" + tp);
        for (int i = 1; i < n; i++)
        {
            var copy = new GameObject("flyCopy" + i);
            copy.rectTransform.SetParent(parent, false);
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

    static void complete(Grant grant)
    {
        if (grant.done) return;
        grant.done = true;
        inFlight.Remove(grant);
        DB.User?.changeItem(grant.tp, grant.count, grant.tag);
        grant.endCall.InvokeSafe();
    }

    /// <summary>Lands every reward still flying: credited now, its flight dropped.</summary>
    public static void completeAll()
    {
        foreach (Grant g in inFlight.ToArray())
        {
            if (g.icon != null && g.icon) g.icon.DOKill();
            complete(g);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) completeAll();
    }

    protected override void OnApplicationQuit() => completeAll();

    protected override void OnDestroy()
    {
        completeAll();
        if (ins == this) ins = null;
        DB.User?.onChangeItemRemove(_onItem);
        if (_onLevelUp != null && GSingleton<EEvent>.hasInstance) GSingleton<EEvent>.ins.Remove(EEventName.LevelUp, _onLevelUp);
    }
}
