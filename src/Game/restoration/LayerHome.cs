using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The home layer between board visits: the site being restored fills the screen, and four buttons
/// lead on — play (back to the board), the merge chart, the areas overview and the task list, whose
/// red dot and pulse say that a step can be paid for.
/// </summary>
public class LayerHome : BaseLayer
{
    public static LayerHome? Instance { get => GameServices.Get<LayerHome>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GameButton PlayBtn = null!, MergeBtn = null!, TaskBtn = null!, AreasBtn = null!;
    public GameObject RedObj = null!;
    public StartButton TaskPulse = null!;

    Action<object?> _onLevelUp = null!;
    Action<Goods, int, int> _onItem = null!;

    protected override void Awake()
    {
        Instance = this;
        _onLevelUp = OnLevelUp;
        Singleton<EventBus>.Ins.Register(EventName.LevelUp, _onLevelUp, this);
    }

    protected override void Start()
    {
        PlayBtn.onClick.AddListener(() =>
        {
            FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_GameClick);
            Gui.ChangeLayer<BoardLayer>(false);
            AdManager.Instance?.ShowInterstitial(InterstitialPlacement.BackGame);
        });
        MergeBtn.onClick.AddListener(() => MergeGraph.Open());
        AreasBtn.onClick.AddListener(() => Gui.AddPop<AreasPanel>());
        TaskBtn.onClick.AddListener(() =>
        {
            FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_TaskClick);
            Gui.AddPop<AreasTaskPanel>();
        });
        TopBar.ChangeLayer();
        _onItem = OnChangeItem;
        Records.User.OnChangeItemAdd(_onItem);
        CheckTeacher();
        CheckTaskRed();
    }

    /// <summary>Esc with no dialog open closes a reviewed site; otherwise home has no way back.</summary>
    public override void Back() => SitePanel.CloseShownReview();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
        Records.User?.OnChangeItemRemove(_onItem);
        if (_onLevelUp != null && Singleton<EventBus>.HasInstance) Singleton<EventBus>.Ins.Remove(EventName.LevelUp, _onLevelUp);
    }

    // No lesson without its button: it would point at nothing.
    void OnLevelUp(object? _)
    {
        if (PlayBtn) FeatureLessons.Current.CheckSpecial(LessonType.Special_Build_GameClick, PlayBtn.transform);
    }

    void OnChangeItem(Goods type, int all, int delta)
    {
        if (type != Goods.Gold) return;
        if (delta > 0) CheckTeacher();
        CheckTaskRed();
    }

    public void CheckTeacher() => FeatureLessons.Current.CheckBuild(LessonType.Special_Build_TaskClick, TaskBtn.transform);

    /// <summary>The red dot and the pulse show exactly while the player can pay the cheapest step open now.</summary>
    public void CheckTaskRed()
    {
        bool can = Records.User.GetItem(Goods.Gold) >= SiteRules.GetNowMinCost();
        RedObj.SetActive(can);
        TaskPulse.SetAnimator(can);
    }

    [Template("Prefabs/LayerHome")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(LayerHome), null);
        var layer = root.AddComponent<LayerHome>();
        layer.MainSceneLayer = MainLayerTypes.Home;
        Ui.Stretch("ancientRoot", root.rectTransform).AddComponent<SiteScreen>();

        var bar = Ui.Child("buttons", root.rectTransform, new Vector2(0, -790), new Vector2(1040, 240));
        var b = bar.rectTransform;
        layer.MergeBtn = RoundButton(b, "mergeBtn", new Vector2(-430, 10), "Textures/Battle/chart", "Chart", UiPalette.Orange, UiPalette.Coral);
        layer.AreasBtn = RoundButton(b, "areasBtn", new Vector2(-250, 10), "Textures/Home/areas", "Areas", Color.FromBytes(96, 176, 240), Color.FromBytes(60, 120, 210));
        layer.TaskBtn = RoundButton(b, "taskBtn", new Vector2(-70, 10), "Textures/Home/tasks", "Tasks", Color.FromBytes(255, 196, 72), UiPalette.Orange);
        layer.TaskPulse = layer.TaskBtn.gameObject.AddComponent<StartButton>();
        var red = Ui.Child("redObj", layer.TaskBtn.rectTransform, new Vector2(58, 58), new Vector2(48, 48));
        Ui.Disc(red, Color.white);
        Ui.Disc(Ui.Child("dot", red.rectTransform, Vector2.Zero, new Vector2(38, 38)), UiPalette.Awning);
        layer.RedObj = red;
        layer.PlayBtn = LoopUi.GreenButton(b, "playBtn", new Vector2(300, 10), new Vector2(400, 160), "Play", 72);
        return root;
    }

    /// <summary>A round picture button with its name on a tag below.</summary>
    static GameButton RoundButton(RectTransform parent, string name, Vector2 pos, string icon, string label, Color top, Color bottom)
    {
        var go = Ui.Child(name, parent, pos, new Vector2(150, 150));
        var r = go.rectTransform;
        Ui.Disc(Ui.Child("btnShadow", r, new Vector2(0, -8), new Vector2(150, 150)), new Color(0.3f, 0.17f, 0.1f, 0.35f));
        var face = Ui.Disc(Ui.Stretch("face", r), Color.white);
        face.useGradient = true;
        face.gradientTop = top;
        face.gradientBottom = bottom;
        face.raycastTarget = true;
        face.outlineWidth = 6;
        face.outlineColor = Color.white;
        Ui.Icon(Ui.Child("_icon", r, new Vector2(0, 8), new Vector2(96, 96)), icon);
        var tag = Ui.Child("tag", r, new Vector2(0, -78), new Vector2(150, 50));
        Ui.Rounded(tag, 25, UiPalette.Brown);
        Ui.Label(Ui.Stretch("label", tag.rectTransform), label, 34, Color.white);
        Ui.Disc(Ui.Stretch("gray", r), new Color(0.45f, 0.42f, 0.4f, 0.6f));
        var button = go.AddComponent<GameButton>();
        button.targetGraphic = face;
        return button;
    }
}
