/*
 * Builds and runs the bar under the board. Build creates the objects and wires the fields, Start
 * hooks up clicks and events, and OnDestroy takes the event hooks off again. OnLevelUp is the
 * common refresh: it runs at start, on a level-up and, through ChangeLayer, when the board is
 * shown again, and it sets which buttons are visible and whether the bag accepts items. Leaving
 * goes through the board's event bus, where MergeBoard.Exit saves, opens the home screen and hides
 * the board.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>The board's bottom bar: back (to the home screen, once there is one), the item detail strip, the bag and the merge chart.</summary>
public class MergeBoardBottom : MonoBehaviour
{
    public static MergeBoardBottom? Ins { get => GameServices.Get<MergeBoardBottom>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button BackBtn = null!, BagBtn = null!, InfoBtn = null!;
    public GameObject BagLock = null!;
    public Text BagLockTxt = null!;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that Start registered.
    /// </summary>
    Action<object?> _onLevelUp = null!;
    Action<Goods, int, int> _onItem = null!;

    protected override void Start()
    {
        Ins = this;
        BackBtn.onClick.AddListener(BackClick);
        BagBtn.onClick.AddListener(BagClick);
        InfoBtn.onClick.AddListener(InfoClick);
        _onLevelUp = OnLevelUp;
        _onItem = OnChangeItemAdd;
        Records.User?.OnChangeItemAdd(_onItem);
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, _onLevelUp, this);
        // Sets the first state of the bar. It must come before the next check, because it decides
        // whether the back button is active.
        OnLevelUp(null);
        if (BackBtn.gameObject.activeSelf) FeatureLessons.Current.CheckBuild(LessonType.Special_Build_HomeClick, BackBtn.transform);
    }

    protected override void OnDestroy()
    {
        // Ins is cleared just when it still points to this bar, so a newer bar that has taken over
        // stays registered.
        if (Ins == this) Ins = null;
        Records.User?.OnChangeItemRemove(_onItem);
        // _onLevelUp is null if Start never ran, and the bus may already be gone during a
        // shutdown.
        if (_onLevelUp != null && Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, _onLevelUp);
        if (ItemDropTrigger.BagTarget == BagBtn?.rectTransform) ItemDropTrigger.BagTarget = null;
    }

    public static void ChangeLayer()
    {
        // Does nothing without a bar or while another layer is in front.
        if (Ins != null && BaseLayer.IsLayer(MainLayerTypes.Battle)) Ins.OnLevelUp(null);
    }

    public void BackClick()
    {
        // Clicks are ignored during an item operation, so the board is not left halfway through
        // one.
        if (ItemDropTrigger.HasOneOperation) return;
        FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_HomeClick);
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
    }

    public void BagClick()
    {
        if (ItemDropTrigger.HasOneOperation || MergeBoard.Lessons.IsGuiding) return;
        // A locked bag still reacts: it shows a message at the button and opens nothing.
        if (!BagOpen)
        {
            WordFly.ShowLocked(BagBtn.transform.position);
            return;
        }
        Gui.AddPop<Bag>();
    }

    public void InfoClick()
    {
        if (!ItemDropTrigger.HasOneOperation) MergeGraph.Open();
    }

    /// <summary>
    /// A missing user counts as level 0. Reaching the level exactly is enough.
    /// </summary>
    bool BagOpen => (Records.User?.Level ?? 0) >= Constants.BagOpenLevel;

    // Gold earned on the board may pay the first restoration step: the lesson shows the way home.
    void OnChangeItemAdd(Goods type, int all, int changed)
    {
        // Spending gives a negative change and is ignored. The button must be visible in the
        // hierarchy, since the lesson points at it.
        if (type == Goods.Gold && changed > 0 && BackBtn && BackBtn.gameObject.activeInHierarchy)
            FeatureLessons.Current.CheckBuild(LessonType.Special_Build_HomeClick, BackBtn.transform);
    }

    /// <summary>The bag opens at its level; below it the button shows the level it waits for.</summary>
    public void OnLevelUp(object? _)
    {
        // The argument is not used, so callers that just want a refresh pass null.
        bool onBoard = BaseLayer.IsLayer(MainLayerTypes.Battle);
        BagBtn.gameObject.SetActive(onBoard);
        bool open = BagOpen;
        BagLock.SetActive(!open);
        BagLockTxt.text = "Lv " + Constants.BagOpenLevel.ToString(CultureInfo.InvariantCulture);
        // A null target means that there is no bag to drop on, both off the board and below the
        // opening level.
        ItemDropTrigger.BagTarget = onBoard && open ? BagBtn.rectTransform : null;
        // Without a home screen there is nowhere to go back to, so the button is hidden.
        BackBtn.gameObject.SetActive(MergeBoard.Home != null);
        // The type test also fails on null, so the lesson is offered just when the registry finds
        // an item for it.
        if (onBoard && open && MergeBoard.ProductManager?.FindBagTeacherProductTrans() is Item item)
            FeatureLessons.Current.CheckSpecial(LessonType.Special_MoveBag, item.transform, BagBtn.transform);
    }

    public static GameObject Build(RectTransform parent)
    {
        // Start uses the buttons and the lock fields without a null check, so they must be wired
        // here before it runs.
        var bar = Ui.Child("bottom", parent, new Vector2(0, -838), new Vector2(1000, 170));
        var bottom = bar.AddComponent<MergeBoardBottom>();
        bottom.BackBtn = RoundButton(bar.rectTransform, "backBtn", new Vector2(-455, 0), "Textures/Battle/home", UiPalette.Orange, UiPalette.Coral);
        bottom.BagBtn = RoundButton(bar.rectTransform, "Bag", new Vector2(290, 0), "Textures/Battle/bag", Color.FromBytes(120, 190, 240), Color.FromBytes(70, 140, 210));
        bottom.InfoBtn = RoundButton(bar.rectTransform, "infoBtn", new Vector2(450, 0), "Textures/Battle/chart", UiPalette.Leaf, UiPalette.LeafDark);
        // The lock tag is a child of the bag button, so it disappears along with it; its level
        // label in turn is hidden with the tag.
        var lockTag = Ui.Child("lock", bottom.BagBtn.rectTransform, new Vector2(0, -62), new Vector2(120, 44));
        Ui.Rounded(lockTag, 22, new Color(0.27f, 0.16f, 0.09f, 0.9f));
        Ui.Icon(Ui.Child("icon", lockTag.rectTransform, new Vector2(-34, 2), new Vector2(30, 30)), "Textures/Battle/lock");
        bottom.BagLockTxt = Ui.Label(Ui.Child("lv", lockTag.rectTransform, new Vector2(14, 0), new Vector2(80, 44)), "", 28, Color.white);
        bottom.BagLock = lockTag;
        return bar;
    }

    static Button RoundButton(RectTransform parent, string name, Vector2 pos, string icon, Color top, Color bottom)
    {
        var go = Ui.Child(name, parent, pos, new Vector2(150, 150));
        // Siblings draw in the order of creation, so the shadow comes first, 10 units lower, then
        // the face and last the icon.
        Ui.Disc(Ui.Child("shadow", go.rectTransform, new Vector2(0, -10), new Vector2(150, 150)), new Color(0.35f, 0.2f, 0.1f, 0.35f));
        var face = Ui.Gradient(Ui.Stretch("face", go.rectTransform), top, bottom, 75, raycast: true);
        face.kind = Shape.Kind.Circle;
        face.outlineWidth = 6;
        face.outlineColor = Color.white;
        Ui.Icon(Ui.Child("icon", go.rectTransform, new Vector2(0, 4), new Vector2(96, 96)), icon);
        var button = go.AddComponent<GameButton>();
        // The face is the part created with raycast on, and it is also the graphic the button acts
        // on.
        button.targetGraphic = face;
        return button;
    }
}
