using Engine;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;
using Game.Shell;

namespace Game.Restoration;

/// <summary>
/// The home layer between board visits: the current site's progress, its open steps to buy, the
/// tasks button with the "can build" dot, and the way back to the board.
/// </summary>
public class LayerHome : BaseLayer
{
    public static LayerHome instance;

    public Button playBtn, taskBtn;
    public GameObject redObj;
    public Text siteTxt, proTxt;
    public Shape proFill;
    public RectTransform steps;

    protected override void Start()
    {
        instance = this;
        playBtn.onClick.AddListener(() =>
        {
            TeacherHooks.finishSpecial(TeacherType.Special_Build_GameClick);
            RestorationHooks.openBoard();
        });
        taskBtn.onClick.AddListener(() =>
        {
            TeacherHooks.finishSpecial(TeacherType.Special_Build_TaskClick);
            GUIManager.addPop<AreasTaskPanel>(refresh);
        });
        GSingleton<EEvent>.ins.Register(EEventName.LevelUp, _ => TeacherHooks.checkSpecial(TeacherType.Special_Build_GameClick, playBtn.transform, null), this);
        DB.User.onChangeItemAdd(onChangeItem);
        DB.Ancient.onAncientProgress += onProgress;
        refresh();
        TeacherHooks.checkBuild(TeacherType.Special_Build_TaskClick, taskBtn.transform);
    }

    protected override void OnDestroy()
    {
        DB.User?.onChangeItemRemove(onChangeItem);
        if (DB.Ancient != null) DB.Ancient.onAncientProgress -= onProgress;
        if (instance == this) instance = null;
    }

    void onProgress(AncientData _) => refresh();

    void onChangeItem(MyItemType type, int all, int delta)
    {
        if (type == MyItemType.Gold) { CheckTaskRed(); refreshButtons(); }
        if (type == MyItemType.Gold && delta > 0) TeacherHooks.checkBuild(TeacherType.Special_Build_TaskClick, taskBtn.transform);
    }

    /// <summary>The red dot shows exactly while the player can pay the cheapest open step.</summary>
    public void CheckTaskRed() => redObj.SetActive(AncientUtils.canBuild());

    public void refresh()
    {
        var open = RestorationBuild.openSteps();
        AncientData data = DB.Ancient.getNewestAncientData();
        siteTxt.text = data == null ? "" : AncientUtils.getAncientCfg(data.ancientId)?.name ?? "";
        int percent = data?.percent ?? 0;
        proFill.fillAmount = percent / 100f;
        proTxt.text = percent + "%";
        for (int i = steps.childCount - 1; i >= 0; i--)
        {
            var child = steps.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        for (int i = 0; i < open.Count && i < 4; i++) stepRow(open[i], i);
        if (open.Count == 0) LoopUi.Text(steps, "done", new Vector2(0, 120), new Vector2(800, 90), "Restored!", 56, UiPalette.LeafDark);
        CheckTaskRed();
        refreshButtons();
    }

    void stepRow(AncientStepData step, int i)
    {
        var row = AncientUtils.getStepCfg(step.ancientId, step.step);
        var go = Ui.Child("step" + step.step, steps, new Vector2(0, 240 - 160 * i), new Vector2(860, 140));
        Ui.Rounded(go, 40, new Color(1, 0.97f, 0.9f, 0.92f));
        LoopUi.Text(go.rectTransform, "title", new Vector2(-170, 18), new Vector2(480, 60), row?.name ?? "Step " + step.step, 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        LoopUi.Text(go.rectTransform, "stars", new Vector2(-170, -34), new Vector2(480, 50), "+" + (row?.exp ?? 0) + " Stars  +" + (row?.percent ?? 0) + "%", 34, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        var btn = LoopUi.GreenButton(go.rectTransform, "buildBtn", new Vector2(270, 0), new Vector2(260, 104), (row?.costGold ?? 0) + " Gold", 40);
        btn.onClick.AddListener(() =>
        {
            if (RestorationBuild.buyStep(step)) refresh();
        });
    }

    void refreshButtons()
    {
        int gold = DB.User.getItem(MyItemType.Gold);
        AncientData data = DB.Ancient.getNewestAncientData();
        if (data == null) return;
        for (int i = 0; i < steps.childCount; i++)
        {
            var t = steps.GetChild(i);
            var btn = t.Find("buildBtn")?.GetComponent<Button>();
            if (!btn || !int.TryParse(t.name.AsSpan(4), out int stepNo)) continue;
            var row = AncientUtils.getStepCfg(data.ancientId, stepNo);
            btn.interactable = row != null && gold >= row.costGold;
        }
    }

    public static void Reset() => instance = null;

    [Template("Prefabs/LayerHome")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(LayerHome), null);
        var layer = root.AddComponent<LayerHome>();
        layer.mainSceneLayer = MainLayerTypes.Home;
        var bg = Ui.Stretch("bg", root.rectTransform);
        bg.rectTransform.offsetMin = new Vector2(-2000, -2000);
        bg.rectTransform.offsetMax = new Vector2(2000, 2000);
        Ui.Gradient(bg, UiPalette.SkyTop, UiPalette.SkyBottom);
        Ui.Disc(Ui.Child("sun", root.rectTransform, new Vector2(300, 620), new Vector2(260, 260)), UiPalette.Sun);

        var site = Ui.Child("site", root.rectTransform, new Vector2(0, 420), new Vector2(900, 360));
        Ui.Icon(Ui.Child("picture", site.rectTransform, new Vector2(0, 40), new Vector2(300, 300)), "Textures/RoomIcon/room1");
        layer.siteTxt = LoopUi.Text(site.rectTransform, "siteTxt", new Vector2(0, -150), new Vector2(860, 90), "", 64, UiPalette.Brown);
        var bar = Ui.Child("reward", root.rectTransform, new Vector2(0, 170), new Vector2(720, 60));
        Ui.Rounded(bar, 30, UiPalette.CreamShade);
        layer.proFill = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 30, UiPalette.Leaf);
        layer.proFill.horizontalFill = Shape.HorizontalFill.FromLeft;
        layer.proTxt = LoopUi.Text(bar.rectTransform, "proTxt", Vector2.Zero, new Vector2(300, 60), "0%", 40, UiPalette.Brown);

        layer.steps = Ui.Child("steps", root.rectTransform, new Vector2(0, -300), new Vector2(900, 700)).rectTransform;

        layer.playBtn = LoopUi.GreenButton(root.rectTransform, "playBtn", new Vector2(180, -800), new Vector2(400, 150), "Play", 64);
        layer.taskBtn = LoopUi.Button(root.rectTransform, "taskBtn", new Vector2(-250, -800), new Vector2(300, 150), "Tasks", UiPalette.Orange, UiPalette.Coral, 56);
        var red = Ui.Child("redObj", layer.taskBtn.transform as RectTransform, new Vector2(130, 60), new Vector2(56, 56));
        Ui.Disc(red, UiPalette.Awning);
        layer.redObj = red;
        return root;
    }
}
