using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// A flying reward: a wallet good flies to its counter, an item to the desk. Every grant is written
/// before the flight starts (wallet goods credited, items put in the desk's waiting list), so a flight
/// only shows it and a kill mid-flight loses nothing; an item's landing lets the board move the waiting
/// items onto its desk (<see cref="IDesk.TakeWaiting"/>).
/// </summary>
public class RewardFly : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Image Icon = null!;
    public bool IsMyItem;
    public Goods Tp;
    public int ProductId;
    public int Count;
    public string LogTag = null!;
    public float Time = 0.65f;
    public Action? EndCall;
    public bool IsNotOneScale;
    public Ease Es = Ease.InOutExpo;

    static readonly List<RewardFly> flying = new();
    bool _landed;

    [GameReset]
    public static void Reset()
    {
        flying.Clear();
        BoardSide.Reset();
    }

    /// <summary>Shows a wallet reward already credited flying to its counter; null when nothing can fly.</summary>
    public static RewardFly? ShowItem(Goods tp, int count, Vector3 startPos, Action? endCall = null, float time = 0.65f)
    {
        RewardFly? fly = Make(startPos);
        if (fly == null)
        {
            endCall.InvokeSafe();
            return null;
        }
        fly.IsMyItem = true;
        fly.Tp = tp;
        fly.Count = count;
        fly.EndCall = endCall;
        fly.Time = time;
        return fly;
    }

    /// <summary>
    /// Shows an item already granted flying to the desk, <paramref name="delay"/> seconds from now;
    /// <paramref name="landed"/> runs when it lands (at once when nothing can fly).
    /// </summary>
    public static RewardFly? ShowProduct(int productId, Vector3 startPos, Action? landed, float time = 0.65f, float delay = 0)
    {
        RewardFly? fly = Make(startPos);
        if (fly == null)
        {
            landed.InvokeSafe();
            return null;
        }
        fly.IsMyItem = false;
        fly.ProductId = productId;
        fly.EndCall = landed;
        fly.Time = time;
        flying.Add(fly);
        Delay(fly, delay);
        return fly;
    }

    // A later piece waits hidden; it starts (and sounds) when it shows.
    static void Delay(RewardFly f, float delay)
    {
        if (delay <= 0) return;
        f.gameObject.SetActive(false);
        Tweens.Delay(delay, f, static x => x.gameObject.SetActive(true));
    }

    static RewardFly? Make(Vector3 startPos)
    {
        RectTransform? root = Gui.PopTrans;
        Template? t = Resources.Load<Template>("Prefabs/RewardFly");
        RewardFly? fly = root != null ? t?.Instantiate(root)?.GetComponent<RewardFly>() : null;
        if (fly == null) return null;
        fly.transform.position = startPos;
        return fly;
    }

    protected override void Start()
    {
        if (IsMyItem)
        {
            Icon.sprite = Resources.Load<Sprite>("Textures/ItemsIcon/" + Tp);
            _landed = true; // the bar lands it
            Vector3 at = transform.position;
            TopBar.ShowFlyTo(Tp, Count, transform, () =>
            {
                if (this) Destroy(gameObject);
                EndCall.InvokeSafe();
            }, Time, Es);
            WordFly.ShowGetItem(Tp, Count, at);
            return;
        }
        Icon.sprite = Resources.Load<Sprite>("Textures/ProductIcon/" + ProductId);
        Vector3 target = BoardSide.Desk.LandingPoint() ?? TopBar.DeskRootPos;
        transform.DOMove(target, Time).SetEase(Es).OnComplete(this, static f => f.Land());
        if (IsNotOneScale) Icon.transform.DOScale(1f, Time);
        AudioManager.PlaySound(SoundType.SFX_Resource_Collected);
    }

    void Land()
    {
        if (_landed) return;
        _landed = true;
        flying.Remove(this);
        Destroy(gameObject);
        EndCall.InvokeSafe();
    }

    /// <summary>Every item flight still in the air lands now.</summary>
    public static void LandAll()
    {
        foreach (RewardFly f in flying.ToArray())
        {
            if (!f || f._landed) continue;
            f.transform.DOKill();
            f.Land();
        }
        flying.Clear();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) LandAll();
    }

    protected override void OnApplicationQuit() => LandAll();

    protected override void OnDestroy()
    {
        transform.DOKill();
        if (_landed) return;
        _landed = true;
        flying.Remove(this);
        EndCall.InvokeSafe();
    }

    [Template("Prefabs/RewardFly")]
    static GameObject Build()
    {
        var root = Ui.Child("RewardFly", null, Vector2.Zero, new Vector2(110, 110));
        var fly = root.AddComponent<RewardFly>();
        fly.Icon = Ui.Icon(Ui.Stretch("icon", root.rectTransform), "Textures/ItemsIcon/Gold");
        return root;
    }
}
