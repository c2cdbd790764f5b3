using Engine;
using Engine.UI;
using Game.Audio;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// A countdown on an item, drawn as a ring. It advances only while its item lies on the map and ends
/// only while the item is on a tile. Finished clocks wait in <see cref="pools"/> for their next use.
/// </summary>
public class Clock : MonoBehaviour
{
    public GameObject img;
    public Shape pro;
    public int cdSecond;
    public float nowSecond;
    public bool isFillCD;
    public Action<int> onSecondTickAction;
    public Action endCall;
    public Product product;

    public static readonly Queue<Clock> pools = new();
    /// <summary>Clocks counting down now, for the catch-up after a pause.</summary>
    public static readonly List<Clock> actives = new();

    /// <summary>The resume pass in which this use started; such a clock already counts the pause.</summary>
    internal int startedInResume = -1;
    bool _active;
    Action _myUpdate;

    public bool isRunning => _active;

    public static Clock get(Product product, int cdSecond, float nowSecond, bool hideImg, bool isFillCD, Action endCall)
    {
        Clock clock = null;
        while (pools.Count > 0 && clock == null)
        {
            Clock c = pools.Dequeue();
            if (c && !c.IsPendingDestroy) clock = c;
        }
        if (clock == null) clock = BattleUtils.GetTemplateInstance("Clock", GBattle.rootTrans).GetComponent<Clock>();
        clock.gameObject.SetActive(true);
        clock.product = product;
        clock.reset(cdSecond, nowSecond, hideImg, isFillCD, endCall);
        return clock;
    }

    public void reset(int cdSecond, float nowSecond, bool hideImg, bool isFillCD, Action endCall)
    {
        this.cdSecond = cdSecond;
        this.nowSecond = nowSecond;
        this.isFillCD = isFillCD;
        this.endCall = endCall;
        onSecondTickAction = null;
        showImg(hideImg);
        setPro();
        _myUpdate ??= MyUpdate;
        GBattle.gTimerNoPause.addTick(_myUpdate, isFillCD ? 0.1f : 1f, isFillCD ? "clock isFillCD" : "clock not isFillCD");
        if (!_active) actives.Add(this);
        _active = true;
        startedInResume = GBattle.resumeSerial;
    }

    public void MyUpdate()
    {
        if (!_active || product == null || product.data.pState != ProductPutState.Map) return;
        nowSecond += isFillCD ? 0.1f : 1f;
        setPro();
        if (onSecondTickAction != null) onSecondTickAction.InvokeSafe(cdSecond - (int)nowSecond);
        // A tenth added ten times falls a hair short of a whole second.
        if (nowSecond + 0.001f < cdSecond || product.tile == null) return;
        bool ringShown = img.activeSelf;
        Product owner = product;
        Action end = endCall;
        des();
        end?.Invoke();
        if (owner && !owner.isDestroyed) owner.view.checkEnergyEff();
        if (ringShown) AudioManager.PlaySound(SoundType.SFX_Producer_Cooldown_Finished);
    }

    public void setPro()
    {
        if (pro) pro.fillAmount = cdSecond > 0 ? 1f - nowSecond / cdSecond : 0f;
    }

    /// <summary>The application was away for <paramref name="seconds"/>; only a clock on the map counts them.</summary>
    public void pauseTime(int seconds)
    {
        if (!_active || product == null || product.data.pState != ProductPutState.Map) return;
        nowSecond += seconds;
    }

    public void speedUp()
    {
        AudioManager.PlaySound(SoundType.SFX_Producer_Cooldown_Finished);
        Action end = endCall;
        des();
        end?.Invoke();
    }

    public void des()
    {
        if (!_active) return;
        _active = false;
        actives.Remove(this);
        GBattle.gTimerNoPause?.removeTick(_myUpdate);
        product = null;
        endCall = null;
        onSecondTickAction = null;
        if (IsDestroyed || IsPendingDestroy) return;
        if (GBattle.rootTrans) transform.SetParent(GBattle.rootTrans, false);
        gameObject.SetActive(false);
        pools.Enqueue(this);
    }

    public float getRemainTime() => cdSecond - nowSecond;

    public void showImg(bool hideImg)
    {
        if (img) img.SetActive(!hideImg);
    }

    protected override void OnDestroy()
    {
        if (_active)
        {
            _active = false;
            actives.Remove(this);
            GBattle.gTimerNoPause?.removeTick(_myUpdate);
        }
    }

    [Template("Battle/Clock")]
    static GameObject Build()
    {
        var root = Game.UI.Ui.Child("Clock", null, Vector2.Zero, new Vector2(58, 58));
        var clock = root.AddComponent<Clock>();
        var ring = Game.UI.Ui.Stretch("img", root.rectTransform);
        Game.UI.Ui.Disc(ring, new Color(0.27f, 0.16f, 0.09f, 0.85f)).shadowSoftness = 0;
        var track = Game.UI.Ui.Stretch("track", ring.rectTransform);
        var trackShape = Game.UI.Ui.Rounded(track, 0, new Color(1, 1, 1, 0.25f));
        trackShape.kind = Shape.Kind.Ring;
        trackShape.thickness = 8;
        track.rectTransform.offsetMin = new Vector2(5, 5);
        track.rectTransform.offsetMax = new Vector2(-5, -5);
        var fill = Game.UI.Ui.Stretch("pro", ring.rectTransform);
        fill.rectTransform.offsetMin = new Vector2(5, 5);
        fill.rectTransform.offsetMax = new Vector2(-5, -5);
        var pro = Game.UI.Ui.Rounded(fill, 0, Game.UI.UiPalette.SkyTop);
        pro.kind = Shape.Kind.Ring;
        pro.thickness = 8;
        clock.img = ring;
        clock.pro = pro;
        return root;
    }
}
