/*
 * Builds and runs the bar below the board. build creates the buttons and wires the fields, and
 * Start adds the listeners. onLevelUp is the one refresh for button visibility, the lock tag and
 * the bag's drop target; it runs at start, on the level-up event, and through changeLayer when the
 * board is shown again. OnDestroy takes back the registrations and clears the shared statics only
 * where they still point at this bar.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>The board's bottom bar: back (to the home screen, once there is one), the item detail strip, the bag and the merge chart.</summary>
public class GBattleBottom : MonoBehaviour
{
    public static GBattleBottom ins;

    public Button backBtn, bagBtn, infoBtn;
    public GameObject bagLock;
    public Text bagLockTxt;

    /// <summary>The merge chart, when it exists.</summary>
    public static Action onInfo;

    /// <summary>
    /// Kept in fields so OnDestroy can hand back the same delegates that Start registered.
    /// </summary>
    Action<object> _onLevelUp;
    Action<MyItemType, int, int> _onItem;

    protected override void Start()
    {
        ins = this;
        backBtn.onClick.AddListener(backClick);
        bagBtn.onClick.AddListener(bagClick);
        infoBtn.onClick.AddListener(infoClick);
        _onLevelUp = onLevelUp;
        _onItem = onChangeItemAdd;
        DB.User?.onChangeItemAdd(_onItem);
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, _onLevelUp, this);
        // Must come before the next check, because it decides whether the back button is active.
        onLevelUp(null);
        if (backBtn.gameObject.activeSelf) TeacherHooks.checkBuild(TeacherType.Special_Build_HomeClick, backBtn.transform);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
        DB.User?.onChangeItemRemove(_onItem);
        if (_onLevelUp != null && GSingleton<EEvent>.hasInstance) GSingleton<EEvent>.ins.Remove(EEventName.LevelUp, _onLevelUp);
        // A target set by another bar is left alone.
        if (ProductMoveTrigger.bagTarget == bagBtn?.rectTransform) ProductMoveTrigger.bagTarget = null;
    }

    public static void changeLayer()
    {
        // Refreshes only while the battle layer is current, since the bag button and its drop
        // target depend on that.
        if (ins != null && BaseLayer.IsLayer(MainLayerTypes.Battle)) ins.onLevelUp(null);
    }

    public void backClick()
    {
        // Leaving in the middle of an item operation is refused. Otherwise the exit event reaches
        // GBattle.exit, which marks the board for saving, calls goHome and hides it.
        if (ProductMoveTrigger.hasOneOperation) return;
        TeacherHooks.finishSpecial(TeacherType.Special_Build_HomeClick);
        GBattle.eevent?.Execute(EEventName.bt_Exit);
    }

    public void bagClick()
    {
        if (ProductMoveTrigger.hasOneOperation || TeacherHooks.isGuiding()) return;
        if (!bagOpen)
        {
            WordFly.showLocked(bagBtn.transform.position);
            return;
        }
        GUIManager.addPop<Bag>();
    }

    public void infoClick() => onInfo?.Invoke();

    /// <summary>
    /// A missing user counts as level 0.
    /// </summary>
    bool bagOpen => (DB.User?.Level ?? 0) >= cf_const.bagOpenLevel;

    // Gold earned on the board may pay the first restoration step: the lesson shows the way home.
    void onChangeItemAdd(MyItemType type, int all, int changed)
    {
        // Only gains count, as spending gives a negative change; the button must be visible
        // because the lesson points at it.
        if (type == MyItemType.Gold && changed > 0 && backBtn && backBtn.gameObject.activeInHierarchy)
            TeacherHooks.checkBuild(TeacherType.Special_Build_HomeClick, backBtn.transform);
    }

    /// <summary>The bag opens at its level; below it the button shows the level it waits for.</summary>
    public void onLevelUp(object _)
    {
        bool onBoard = BaseLayer.IsLayer(MainLayerTypes.Battle);
        bagBtn.gameObject.SetActive(onBoard);
        bool open = bagOpen;
        bagLock.SetActive(!open);
        bagLockTxt.text = "Lv " + cf_const.bagOpenLevel.ToString(CultureInfo.InvariantCulture);
        // A null target means the bag takes no drops: either another layer is showing or the level
        // is too low.
        ProductMoveTrigger.bagTarget = onBoard && open ? bagBtn.rectTransform : null;
        // The hooks are read afresh on each refresh, so a button appears at the first refresh
        // after its hook is set.
        backBtn.gameObject.SetActive(GBattle.goHome != null);
        infoBtn.gameObject.SetActive(onInfo != null);
        // The pattern also fails on null, so with no suitable item the lesson is not offered.
        if (onBoard && open && GBattle.productManager?.findBagTeacherProductTrans() is Product item)
            TeacherHooks.checkSpecial(TeacherType.Special_MoveBag, item.transform, bagBtn.transform);
    }

    public static GameObject build(RectTransform parent)
    {
        var bar = Ui.Child("bottom", parent, new Vector2(0, -838), new Vector2(1000, 170));
        var bottom = bar.AddComponent<GBattleBottom>();
        bottom.backBtn = roundButton(bar.rectTransform, "backBtn", new Vector2(-455, 0), "Textures/Battle/home", UiPalette.Orange, UiPalette.Coral);
        bottom.bagBtn = roundButton(bar.rectTransform, "Bag", new Vector2(290, 0), "Textures/Battle/bag", Color.FromBytes(120, 190, 240), Color.FromBytes(70, 140, 210));
        bottom.infoBtn = roundButton(bar.rectTransform, "infoBtn", new Vector2(450, 0), "Textures/Battle/chart", UiPalette.Leaf, UiPalette.LeafDark);
        // A child of the bag button, so the tag hides along with it.
        var lockTag = Ui.Child("lock", bottom.bagBtn.rectTransform, new Vector2(0, -62), new Vector2(120, 44));
        Ui.Rounded(lockTag, 22, new Color(0.27f, 0.16f, 0.09f, 0.9f));
        Ui.Icon(Ui.Child("icon", lockTag.rectTransform, new Vector2(-34, 2), new Vector2(30, 30)), "Textures/Battle/lock");
        bottom.bagLockTxt = Ui.Label(Ui.Child("lv", lockTag.rectTransform, new Vector2(14, 0), new Vector2(80, 44)), "", 28, Color.white);
        bottom.bagLock = lockTag;
        return bar;
    }

    /// <summary>
    /// The children are created back to front: shadow, face, then icon. The face takes the raycasts
    /// and is the graphic the button tints.
    /// </summary>
    static Button roundButton(RectTransform parent, string name, Vector2 pos, string icon, Color top, Color bottom)
    {
        var go = Ui.Child(name, parent, pos, new Vector2(150, 150));
        Ui.Disc(Ui.Child("shadow", go.rectTransform, new Vector2(0, -10), new Vector2(150, 150)), new Color(0.35f, 0.2f, 0.1f, 0.35f));
        var face = Ui.Gradient(Ui.Stretch("face", go.rectTransform), top, bottom, 75, raycast: true);
        face.kind = Shape.Kind.Circle;
        face.outlineWidth = 6;
        face.outlineColor = Color.white;
        Ui.Icon(Ui.Child("icon", go.rectTransform, new Vector2(0, 4), new Vector2(96, 96)), icon);
        var button = go.AddComponent<MyButton>();
        button.targetGraphic = face;
        return button;
    }
}
