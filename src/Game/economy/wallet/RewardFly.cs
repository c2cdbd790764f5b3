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
    public Image icon;
    public bool isMyItem;
    public MyItemType tp;
    public int productId;
    public int count;
    public string logTag;
    public float time = 0.65f;
    public Action endCall;
    public bool isNotOneScale;
    public Ease es = Ease.InOutExpo;

    /// <summary>The board's desk, when the board is the current layer: its landing point in world space.</summary>
    public static Func<Vector3?> deskLanding;
    /// <summary>Puts a landed item reward on the board's desk; false when there is no board to take it.</summary>
    public static Func<int, bool> onProductLanded;

    static readonly List<RewardFly> flying = new();
    bool _granted;

    public static void Reset()
    {
        flying.Clear();
        deskLanding = null;
        onProductLanded = null;
    }

    public static RewardFly ItemFly(MyItemType tp, int count, string logTag, Vector3 startPos, Action endCall = null, float time = 0.65f)
    {
        RewardFly fly = make(startPos);
        if (fly == null)
        {
            DB.User?.changeItem(tp, count, logTag);
            endCall.InvokeSafe();
            return null;
        }
        fly.isMyItem = true;
        fly.tp = tp;
        fly.count = count;
        fly.logTag = logTag;
        fly.endCall = endCall;
        fly.time = time;
        return fly;
    }

    public static RewardFly ProductFly(int productId, string logTag, Vector3 startPos, Action endCall = null, float time = 0.65f)
    {
        RewardFly fly = make(startPos);
        if (fly == null)
        {
            landProduct(productId);
            endCall.InvokeSafe();
            return null;
        }
        fly.isMyItem = false;
        fly.productId = productId;
        fly.logTag = logTag;
        fly.endCall = endCall;
        fly.time = time;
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

    static RewardFly make(Vector3 startPos)
    {
        RectTransform root = GUIManager._PopTrans;
        Template t = Resources.Load<Template>("Prefabs/RewardFly");
        RewardFly fly = root != null ? t?.Instantiate(root)?.GetComponent<RewardFly>() : null;
        if (fly == null) return null;
        fly.transform.position = startPos;
        flying.Add(fly);
        return fly;
    }

    public void setScale(Vector2 size)
    {
        icon.transform.localScale = new Vector3(size.X, size.Y, 1);
        isNotOneScale = true;
    }

    public void setEase(Ease ease) => es = ease;

    protected override void Start()
    {
        if (isMyItem)
        {
            icon.sprite = Resources.Load<Sprite>("Textures/ItemsIcon/" + tp);
            _granted = true; // the bar credits it on landing, or at once when it cannot fly
            flying.Remove(this);
            Vector3 at = transform.position;
            TopBar.flyTo(tp, count, logTag, transform, () =>
            {
                if (this) Destroy(gameObject);
                endCall.InvokeSafe();
            }, time, es);
            WordFly.showGetItem(tp, count, at);
            return;
        }
        icon.sprite = Resources.Load<Sprite>("Textures/ProductIcon/" + productId);
        Vector3 target = deskLanding?.Invoke() ?? TopBar.deskRootPos;
        transform.DOMove(target, time).SetEase(es).OnComplete(this, static f => f.land());
        if (isNotOneScale) icon.transform.DOScale(1f, time);
        AudioManager.PlaySound(SoundType.SFX_Resource_Collected);
    }

    void land()
    {
        if (_granted) return;
        _granted = true;
        flying.Remove(this);
        Destroy(gameObject);
        landProduct(productId);
        endCall.InvokeSafe();
    }

    static void landProduct(int id)
    {
        if (onProductLanded != null && onProductLanded(id)) return;
        DB.Battle?.addDeskCache(id);
    }

    /// <summary>Grants every item reward still in the air.</summary>
    public static void landAll()
    {
        foreach (RewardFly f in flying.ToArray())
        {
            if (!f || f._granted) continue;
            f.transform.DOKill();
            f.land();
        }
        flying.Clear();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) landAll();
    }

    protected override void OnApplicationQuit() => landAll();

    protected override void OnDestroy()
    {
        transform.DOKill();
        if (!_granted)
        {
            _granted = true;
            flying.Remove(this);
            landProduct(productId);
            endCall.InvokeSafe();
        }
    }

    [Template("Prefabs/RewardFly")]
    static GameObject Build()
    {
        var root = Ui.Child("RewardFly", null, Vector2.Zero, new Vector2(110, 110));
        var fly = root.AddComponent<RewardFly>();
        fly.icon = Ui.Icon(Ui.Stretch("icon", root.rectTransform), "Textures/ItemsIcon/Gold");
        return root;
    }
}
