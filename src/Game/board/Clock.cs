using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Audio;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// A countdown on an item, drawn as a ring. It advances only while its item lies on the map and ends
/// only while the item is on a tile. Finished clocks wait in <see cref="Pools"/> for their next use.
/// </summary>
public class Clock : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GameObject Img = null!;
    public Shape Pro = null!;
    /// <summary>The time left in words, over the item's top edge; shown with the ring.</summary>
    public RectTransform TimeTag = null!;
    public Text TimeTxt = null!;
    public int CdSecond;
    public float NowSecond;
    public bool IsFillCD;
    public Action<int>? OnSecondTickAction;
    public Action? EndCall;
    public Item? Product;

    public static readonly Queue<Clock> Pools = new();
    /// <summary>Clocks counting down now, for the catch-up after a pause.</summary>
    public static readonly List<Clock> Actives = new();

    /// <summary>The resume pass in which this use started; such a clock already counts the pause.</summary>
    internal int StartedInResume = -1;
    bool _active;
    Action? _myUpdate;

    public bool IsRunning => _active;

    public static Clock Get(Item product, int cdSecond, float nowSecond, bool hideImg, bool isFillCD, Action endCall)
    {
        Clock? clock = null;
        while (Pools.Count > 0 && clock == null)
        {
            Clock c = Pools.Dequeue();
            if (c && !c.IsPendingDestroy) clock = c;
        }
        if (clock == null) clock = BoardRules.TemplateInstance("Clock", MergeBoard.RootTrans).Part<Clock>();
        clock.gameObject.SetActive(true);
        clock.Product = product;
        clock.Reset(cdSecond, nowSecond, hideImg, isFillCD, endCall);
        return clock;
    }

    public void Reset(int cdSecond, float nowSecond, bool hideImg, bool isFillCD, Action endCall)
    {
        this.CdSecond = cdSecond;
        this.NowSecond = nowSecond;
        this.IsFillCD = isFillCD;
        this.EndCall = endCall;
        OnSecondTickAction = null;
        ShowImg(hideImg);
        SetPro();
        _myUpdate ??= MyUpdate;
        MergeBoard.GTimerNoPause.AddTick(_myUpdate, isFillCD ? 0.1f : 1f, isFillCD ? "clock isFillCD" : "clock not isFillCD");
        if (!_active) Actives.Add(this);
        _active = true;
        StartedInResume = MergeBoard.ResumeSerial;
    }

    public void MyUpdate()
    {
        if (!_active || Product == null || Product.Data.PState != ItemPlace.Map) return;
        NowSecond += IsFillCD ? 0.1f : 1f;
        SetPro();
        if (OnSecondTickAction != null) OnSecondTickAction.InvokeSafe(CdSecond - (int)NowSecond);
        // A tenth added ten times falls a hair short of a whole second.
        if (NowSecond + 0.001f < CdSecond || Product.Tile == null) return;
        bool ringShown = Img.activeSelf;
        Item owner = Product;
        Action? end = EndCall;
        Des();
        end?.Invoke();
        if (owner && !owner.IsRemoved) owner.View.CheckEnergyEff();
        if (ringShown) AudioManager.PlaySound(SoundType.SFX_Producer_Cooldown_Finished);
    }

    public void SetPro()
    {
        if (Pro) Pro.fillAmount = CdSecond > 0 ? 1f - NowSecond / CdSecond : 0f;
        if (TimeTxt && Img && Img.activeSelf) TimeTxt.text = Short((int)MathF.Ceiling(CdSecond - NowSecond));
    }

    /// <summary>"4:05", or "1h05m" from an hour up: short enough for a tile.</summary>
    public static string Short(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (seconds >= 3600) return (seconds / 3600).ToString(inv) + "h" + (seconds / 60 % 60).ToString("00", inv) + "m";
        return (seconds / 60).ToString(inv) + ":" + (seconds % 60).ToString("00", inv);
    }

    /// <summary>The application was away for <paramref name="seconds"/>; only a clock on the map counts them.</summary>
    public void PauseTime(int seconds)
    {
        if (!_active || Product == null || Product.Data.PState != ItemPlace.Map) return;
        NowSecond += seconds;
    }

    public void SpeedUp()
    {
        AudioManager.PlaySound(SoundType.SFX_Producer_Cooldown_Finished);
        Action? end = EndCall;
        Des();
        end?.Invoke();
    }

    public void Des()
    {
        if (!_active) return;
        _active = false;
        Actives.Remove(this);
        MergeBoard.GTimerNoPause?.RemoveTick(_myUpdate);
        Product = null;
        EndCall = null;
        OnSecondTickAction = null;
        if (IsDestroyed || IsPendingDestroy) return;
        if (MergeBoard.RootTrans) transform.SetParent(MergeBoard.RootTrans, false);
        gameObject.SetActive(false);
        Pools.Enqueue(this);
    }

    public float GetRemainTime() => CdSecond - NowSecond;

    public void ShowImg(bool hideImg)
    {
        if (Img) Img.SetActive(!hideImg);
        SetPro();
    }

    protected override void OnDestroy()
    {
        if (_active)
        {
            _active = false;
            Actives.Remove(this);
            MergeBoard.GTimerNoPause?.RemoveTick(_myUpdate);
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
        clock.Img = ring;
        clock.Pro = pro;
        // Placed over the item's top edge by the item's view; it goes with the ring.
        var tag = Game.UI.Ui.Child("timeTag", ring.rectTransform, Vector2.Zero, new Vector2(92, 34));
        var pill = Game.UI.Ui.Rounded(tag, 17, new Color(0.27f, 0.16f, 0.09f, 0.88f));
        pill.outlineWidth = 2;
        pill.outlineColor = new Color(1, 1, 1, 0.8f);
        clock.TimeTxt = Game.UI.Ui.Label(Game.UI.Ui.Stretch("time", tag.rectTransform), "", 24, Color.white);
        clock.TimeTxt.resizeTextForBestFit = true;
        clock.TimeTxt.resizeTextMinSize = 14;
        clock.TimeTxt.resizeTextMaxSize = 24;
        clock.TimeTag = tag.rectTransform;
        Game.UI.GrowWithText.On(tag, Vector2.One, Vector2.Zero);
        return root;
    }
}
