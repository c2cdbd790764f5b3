using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Board;
using Game.Config;
using Game.Shell;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// The lesson on screen: the dialog's dimming over everything, the targets lifted above it so they are
/// drawn and touched normally, a message box, and a hand that taps one target or moves between two.
/// </summary>
public partial class TutorialPanel : BasePop
{
    public static TutorialPanel? Ins { get => GameServices.Get<TutorialPanel>(); set => GameServices.Set(value); }
    public const int LightLayer = 66;
    /// <summary>Seconds of the moving hand's way from the first target to the second.</summary>
    public const float HandMoveTime = 0.8f;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform HandAnimObj = null!, HandObj = null!, Content = null!, Box = null!;
    public Text MsgTxt = null!;
    public LessonRow Cfg = null!;
    public List<Transform> Targets = new();

    readonly List<TutorialLift> _lifts = new();
    readonly List<RectTransform> _spots = new();
    Vector3 _moveFrom, _moveTo;
    Tween? _handMove;

    public static TutorialPanel? Show(LessonRow cfg, List<Transform>? targets)
    {
        Hide();
        var pop = Gui.AddPop<TutorialPanel>();
        if (!pop) return null;
        Ins = pop;
        pop.Cfg = cfg;
        pop.Targets = targets != null ? new List<Transform>(targets) : new List<Transform>();
        // The back key and the automatic dialogs wait while a lesson is up.
        Gui.SetAutoPopStateWithGuide(false);
        return pop;
    }

    public static void Hide()
    {
        if (Ins) Ins.Close();
        Ins = null;
    }

    public override void Setup()
    {
        Gui.AddCanvasRaycaster(HandAnimObj, LightLayer + 5);
        Gui.AddCanvasRaycaster(HandObj, LightLayer + 5);
        Gui.AddCanvasRaycaster(Content, LightLayer + 4);
        if (Targets.Count == 0)
        {
            // No target: nothing to show; the lesson stays in progress until its action is reported.
            Close();
            return;
        }
        Init();
    }

    public bool Init()
    {
        MsgTxt.text = Cfg.Msg;
        Content.anchoredPosition = Cfg.MsgPos;
        Box.sizeDelta = new Vector2(BoxWidth, MsgTxt.preferredHeight + BoxPadding);
        foreach (Transform t in Targets)
        {
            if (t) continue;
            Close();
            Debug.LogError("TeacherPanel show Transform is null");
            return false;
        }
        for (int i = 0; i < Targets.Count; i++)
        {
            // A board item gets its drag layer made first, so the lift borrows it and gives it back.
            var p = Targets[i].gameObject.GetComponent<Item>();
            if (p != null && p.View.Raised == null)
            {
                p.View.SetLayerTop();
                p.View.RecoverLayer();
            }
            _lifts.Add(new TutorialLift(Targets[i], i == 0 ? LightLayer + 1 : LightLayer));
            _spots.Add(Spot(transform as RectTransform));
        }
        PlaceSpots();
        Content.gameObject.SetActive(true);
        Content.localScale = new Vector3(ContentScale * 0.6f, ContentScale * 0.6f, 1);
        Content.DOScale(ContentScale, 0.3f).SetEase(Ease.OutBack);
        if (Targets.Count == 1)
        {
            HandAnimObj.gameObject.SetActive(true);
            HandObj.gameObject.SetActive(false);
            PlaceTapHand();
        }
        else
        {
            HandAnimObj.gameObject.SetActive(false);
            HandObj.gameObject.SetActive(true);
            SetHandMove();
        }
        PlaceBox(false);
        return true;
    }

    /// <summary>The tapping hand at the target plus the row's offset (hundredths of a world unit).</summary>
    void PlaceTapHand()
    {
        if (!Targets[0]) return;
        Vector3 offset = Cfg.HandOffset / 100f * WorldUnit;
        // Near the bottom edge the hand would hang off the screen: it points down from above instead.
        bool fromAbove = NearBottom(Targets[0].position.Y + offset.Y);
        if (fromAbove) offset.Y = -offset.Y;
        HandAnimObj.localScale = new Vector3(1, fromAbove ? -1 : 1, 1);
        HandAnimObj.position = Targets[0].position + new Vector3(offset.X, offset.Y, 0);
    }

    /// <summary>The light plates under the lifted targets follow them (an item being carried, a dialog sliding in).</summary>
    void PlaceSpots()
    {
        float scale = transform.lossyScale.X;
        if (scale <= 0) return;
        for (int i = 0; i < _spots.Count && i < Targets.Count; i++)
        {
            if (Targets[i] is not RectTransform rt || !rt || !rt.gameObject.activeInHierarchy) continue;
            Rect r = rt.WorldRect;
            _spots[i].position = new Vector3(r.center.X, r.center.Y, 0);
            _spots[i].sizeDelta = new Vector2(r.width / scale + SpotMargin, r.height / scale + SpotMargin);
        }
    }

    bool NearBottom(float y) => y - HandSize * 1.2f * transform.lossyScale.Y < 0;

    float WorldUnit => 100f * transform.lossyScale.X;

    public void SetHandMove()
    {
        _handMove?.Kill();
        _moveFrom = Targets[0].position;
        _moveTo = Targets[1].position;
        bool fromAbove = NearBottom(MathF.Min(_moveFrom.Y, _moveTo.Y));
        HandObj.localScale = new Vector3(1, fromAbove ? -1 : 1, 1);
        HandObj.position = _moveFrom;
        _handMove = HandObj.DOMove(_moveTo, HandMoveTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void LateUpdate()
    {
        if (IsClosed || _lifts.Count == 0) return;
        foreach (TutorialLift lift in _lifts) lift.Apply();
        PlaceSpots();
        KeepBoxPlaced();
        if (Targets.Count == 1) PlaceTapHand();
        else if (Targets.Count > 1 && Targets[0] && Targets[1]
                 && (Vector3.Distance(Targets[0].position, _moveFrom) > 1 || Vector3.Distance(Targets[1].position, _moveTo) > 1))
        {
            // A target moved (an item still settling, a dialog sliding in): the hand follows.
            SetHandMove();
        }
    }

    public override void Close()
    {
        if (IsClosed) return;
        DropLifts();
        if (Ins == this)
        {
            Ins = null;
            Gui.SetAutoPopStateWithGuide(true);
        }
        base.Close();
    }

    void DropLifts()
    {
        _boxMove?.Kill();
        _boxMove = null;
        _handMove?.Kill();
        _handMove = null;
        if (HandObj) HandObj.DOKill();
        foreach (TutorialLift lift in _lifts) lift.Drop();
        _lifts.Clear();
    }

    protected override void OnDestroy()
    {
        DropLifts();
        if (Ins != this) return;
        Ins = null;
        // Gone with its scene: no queue to wake, only the switch to give back.
        Gui.IsCanAutoPopGuide = true;
    }
}
