using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Board;
using Game.Config;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// The lesson on screen: the dialog's dimming over everything, the targets lifted above it so they are
/// drawn and touched normally, a message box, and a hand that taps one target or moves between two.
/// </summary>
public partial class TeacherPanel : BasePop
{
    public static TeacherPanel ins;
    public const int LightLayer = 66;
    /// <summary>Seconds of the moving hand's way from the first target to the second.</summary>
    public const float HandMoveTime = 0.8f;

    public RectTransform handAnimObj, handObj, content, box;
    public Text msgTxt;
    public cf_teacher cfg;
    public List<Transform> targets = new();

    readonly List<TeacherLift> _lifts = new();
    readonly List<RectTransform> _spots = new();
    Vector3 _moveFrom, _moveTo;
    Tween _handMove;

    public static TeacherPanel show(cf_teacher cfg, List<Transform> targets)
    {
        hide();
        var pop = GUIManager.addPop<TeacherPanel>();
        if (!pop) return null;
        ins = pop;
        pop.cfg = cfg;
        pop.targets = targets != null ? new List<Transform>(targets) : new List<Transform>();
        // The back key and the automatic dialogs wait while a lesson is up.
        GUIManager.SetAutoPopStateWithGuide(false);
        return pop;
    }

    public static void hide()
    {
        if (ins) ins.close();
        ins = null;
    }

    public static void Reset() => ins = null;

    public override void setup()
    {
        GUIManager.AddCanvasRaycaster(handAnimObj, LightLayer + 5);
        GUIManager.AddCanvasRaycaster(handObj, LightLayer + 5);
        GUIManager.AddCanvasRaycaster(content, LightLayer + 4);
        if (targets.Count == 0)
        {
            // No target: nothing to show; the lesson stays in progress until its action is reported.
            close();
            return;
        }
        init();
    }

    public bool init()
    {
        msgTxt.text = cfg.msg;
        content.anchoredPosition = cfg.msgPos;
        box.sizeDelta = new Vector2(BoxWidth, msgTxt.preferredHeight + 100);
        foreach (Transform t in targets)
        {
            if (t) continue;
            close();
            Debug.LogError("TeacherPanel show Transform is null");
            return false;
        }
        // A box over a target would hide what it talks about: it goes to the other half of the screen.
        if (boxCovers(cfg.msgPos)) content.anchoredPosition = new Vector2(cfg.msgPos.X, -cfg.msgPos.Y);
        for (int i = 0; i < targets.Count; i++)
        {
            // A board item gets its drag layer made first, so the lift borrows it and gives it back.
            var p = targets[i].gameObject.GetComponent<Product>();
            if (p != null && p.view.raised == null)
            {
                p.view.SetLayerTop();
                p.view.RecoverLayer();
            }
            _lifts.Add(new TeacherLift(targets[i], i == 0 ? LightLayer + 1 : LightLayer));
            _spots.Add(spot(transform as RectTransform));
        }
        placeSpots();
        content.gameObject.SetActive(true);
        content.localScale = new Vector3(ContentScale * 0.6f, ContentScale * 0.6f, 1);
        content.DOScale(ContentScale, 0.3f).SetEase(Ease.OutBack);
        if (targets.Count == 1)
        {
            handAnimObj.gameObject.SetActive(true);
            handObj.gameObject.SetActive(false);
            placeTapHand();
        }
        else
        {
            handAnimObj.gameObject.SetActive(false);
            handObj.gameObject.SetActive(true);
            setHandMove();
        }
        return true;
    }

    /// <summary>The tapping hand at the target plus the row's offset (hundredths of a world unit).</summary>
    void placeTapHand()
    {
        if (!targets[0]) return;
        Vector3 offset = cfg.handOffset / 100f * worldUnit;
        // Near the bottom edge the hand would hang off the screen: it points down from above instead.
        bool fromAbove = nearBottom(targets[0].position.Y + offset.Y);
        if (fromAbove) offset.Y = -offset.Y;
        handAnimObj.localScale = new Vector3(1, fromAbove ? -1 : 1, 1);
        handAnimObj.position = targets[0].position + new Vector3(offset.X, offset.Y, 0);
    }

    /// <summary>The light plates under the lifted targets follow them (an item being carried, a dialog sliding in).</summary>
    void placeSpots()
    {
        float scale = transform.lossyScale.X;
        if (scale <= 0) return;
        for (int i = 0; i < _spots.Count && i < targets.Count; i++)
        {
            if (targets[i] is not RectTransform rt || !rt || !rt.gameObject.activeInHierarchy) continue;
            Rect r = rt.WorldRect;
            _spots[i].position = new Vector3(r.center.X, r.center.Y, 0);
            _spots[i].sizeDelta = new Vector2(r.width / scale + SpotMargin, r.height / scale + SpotMargin);
        }
    }

    bool boxCovers(Vector2 at)
    {
        float scale = transform.lossyScale.X;
        Vector3 centre = transform.position + new Vector3(at.X, at.Y, 0) * scale;
        Vector2 half = box.sizeDelta * (ContentScale * scale * 0.5f);
        var rect = new Rect(centre.X - half.X, centre.Y - half.Y, half.X * 2, half.Y * 2);
        foreach (Transform t in targets)
            if (t is RectTransform rt && rt.WorldRect.Overlaps(rect)) return true;
        return false;
    }

    bool nearBottom(float y) => y - HandSize * 1.2f * transform.lossyScale.Y < 0;

    float worldUnit => 100f * transform.lossyScale.X;

    public void setHandMove()
    {
        _handMove?.Kill();
        _moveFrom = targets[0].position;
        _moveTo = targets[1].position;
        bool fromAbove = nearBottom(MathF.Min(_moveFrom.Y, _moveTo.Y));
        handObj.localScale = new Vector3(1, fromAbove ? -1 : 1, 1);
        handObj.position = _moveFrom;
        _handMove = handObj.DOMove(_moveTo, HandMoveTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void LateUpdate()
    {
        if (isClosed || _lifts.Count == 0) return;
        foreach (TeacherLift lift in _lifts) lift.apply();
        placeSpots();
        if (targets.Count == 1) placeTapHand();
        else if (targets.Count > 1 && targets[0] && targets[1]
                 && (Vector3.Distance(targets[0].position, _moveFrom) > 1 || Vector3.Distance(targets[1].position, _moveTo) > 1))
        {
            // A target moved (an item still settling, a dialog sliding in): the hand follows.
            setHandMove();
        }
    }

    public override void close()
    {
        if (isClosed) return;
        dropLifts();
        if (ins == this)
        {
            ins = null;
            GUIManager.SetAutoPopStateWithGuide(true);
        }
        base.close();
    }

    void dropLifts()
    {
        _handMove?.Kill();
        _handMove = null;
        if (handObj) handObj.DOKill();
        foreach (TeacherLift lift in _lifts) lift.drop();
        _lifts.Clear();
    }

    protected override void OnDestroy()
    {
        dropLifts();
        if (ins != this) return;
        ins = null;
        // Gone with its scene: no queue to wake, only the switch to give back.
        GUIManager.isCanAutoPopGuide = true;
    }
}
