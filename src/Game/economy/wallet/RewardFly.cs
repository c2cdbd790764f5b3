using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// A flying reward: a wallet good flies to its counter and is credited on landing; an item flies to the
/// desk and becomes a board item there. A flight cut short by a pause or quit is granted at once.
/// </summary>
public class RewardFly : MonoBehaviour
{
    public Image Icon;
    public bool IsMyItem;
    public Goods Tp;
    public int ProductId;
    public int Count;
    public string LogTag;
    public float Time = 0.65f;
    public Action EndCall;
    public bool IsNotOneScale;
    public Ease Es = Ease.InOutExpo;

    /// <summary>The board's desk, when the board is the current layer: its landing point in world space.</summary>
    public static Func<Vector3?> DeskLanding;
    /// <summary>Puts a landed item reward on the board's desk; false when there is no board to take it.</summary>
    public static Func<int, bool> OnProductLanded;

    static readonly List<RewardFly> flying = new();
    bool _granted;

    public static void Reset()
    {
        flying.Clear();
        DeskLanding = null;
        OnProductLanded = null;
    }

    public static RewardFly ItemFly(Goods tp, int count, string logTag, Vector3 startPos, Action endCall = null, float time = 0.65f)
    {
        RewardFly fly = Make(startPos);
        if (fly == null)
        {
            Records.User?.ChangeItem(tp, count, logTag);
            endCall.InvokeSafe();
            return null;
        }
        fly.IsMyItem = true;
        fly.Tp = tp;
        fly.Count = count;
        fly.LogTag = logTag;
        fly.EndCall = endCall;
        fly.Time = time;
        return fly;
    }

    public static RewardFly ProductFly(int productId, string logTag, Vector3 startPos, Action endCall = null, float time = 0.65f)
    {
        RewardFly fly = Make(startPos);
        if (fly == null)
        {
            LandProduct(productId);
            endCall.InvokeSafe();
            return null;
        }
        fly.IsMyItem = false;
        fly.ProductId = productId;
        fly.LogTag = logTag;
        fly.EndCall = endCall;
        fly.Time = time;
        return fly;
    }

    public static void ProductFlyCount(int productId, int count, string logTag, Vector3 startPos, Action endCall = null, Action<RewardFly> todoCall = null, float time = 0.65f)
    {
        for (int i = 0; i < count; i++)
        {
            RewardFly f = ProductFly(productId, logTag, startPos, endCall, time);
            if (f == null) continue;
            todoCall?.Invoke(f);
            if (i > 0)
            {
                f.gameObject.SetActive(false);
                Tweens.Delay(i * 0.1f, f, static x => x.gameObject.SetActive(true));
            }
        }
    }

    static RewardFly Make(Vector3 startPos)
    {
        RectTransform root = Gui.PopTrans;
        Template t = Resources.Load<Template>("Prefabs/RewardFly");
        RewardFly fly = root != null ? t?.Instantiate(root)?.GetComponent<RewardFly>() : null;
        if (fly == null) return null;
        fly.transform.position = startPos;
        flying.Add(fly);
        return fly;
    }

    public void SetScale(Vector2 size)
    {
        Icon.transform.localScale = new Vector3(size.X, size.Y, 1);
        IsNotOneScale = true;
    }

    public void SetEase(Ease ease) => Es = ease;

    protected override void Start()
    {
        if (IsMyItem)
        {
            Icon.sprite = Resources.Load<Sprite>("Textures/ItemsIcon/" + Tp);
            _granted = true; // the bar credits it on landing, or at once when it cannot fly
            flying.Remove(this);
            Vector3 at = transform.position;
            TopBar.FlyTo(Tp, Count, LogTag, transform, () =>
            {
                if (this) Destroy(gameObject);
                EndCall.InvokeSafe();
            }, Time, Es);
            WordFly.ShowGetItem(Tp, Count, at);
            return;
        }
        Icon.sprite = Resources.Load<Sprite>("Textures/ProductIcon/" + ProductId);
        Vector3 target = DeskLanding?.Invoke() ?? TopBar.DeskRootPos;
        transform.DOMove(target, Time).SetEase(Es).OnComplete(this, static f => f.Land());
        if (IsNotOneScale) Icon.transform.DOScale(1f, Time);
        AudioManager.PlaySound(SoundType.SFX_Resource_Collected);
    }

    void Land()
    {
        if (_granted) return;
        _granted = true;
        flying.Remove(this);
        Destroy(gameObject);
        LandProduct(ProductId);
        EndCall.InvokeSafe();
    }

    static void LandProduct(int id)
    {
        if (OnProductLanded != null && OnProductLanded(id)) return;
        Records.Battle?.AddDeskCache(id);
    }

    /// <summary>Grants every item reward still in the air.</summary>
    public static void LandAll()
    {
        foreach (RewardFly f in flying.ToArray())
        {
            if (!f || f._granted) continue;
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
        if (!_granted)
        {
            _granted = true;
            flying.Remove(this);
            LandProduct(ProductId);
            EndCall.InvokeSafe();
        }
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
