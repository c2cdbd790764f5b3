using Engine;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>The current site's task list: one row per open step with its price; buying finishes it.</summary>
public class AreasTaskPanel : BasePop
{
    public static AreasTaskPanel instance;

    public Button closeBtn;
    public Text areasNameText, proTxt;
    public Shape reward;
    public RectTransform list;
    public AncientData data;

    public override void setup()
    {
        instance = this;
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        DB.User.onChangeItemAdd(onChangeItem);
        refresh();
    }

    void onChangeItem(MyItemType type, int all, int delta)
    {
        if (type == MyItemType.Gold) refreshButtons();
    }

    public void refresh()
    {
        var steps = RestorationBuild.openSteps();
        data = DB.Ancient.getNewestAncientData();
        for (int i = list.childCount - 1; i >= 0; i--)
        {
            var child = list.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        if (data == null) return;
        areasNameText.text = AncientUtils.getAncientCfg(data.ancientId)?.name ?? "";
        reward.fillAmount = data.percent / 100f;
        proTxt.text = data.percent + "%";
        for (int i = 0; i < steps.Count; i++) item(steps[i], i);
        if (steps.Count == 0)
            LoopUi.AtTop(LoopUi.Text(list, "done", new Vector2(0, -200), new Vector2(760, 100), "All done here!", 50, UiPalette.LeafDark));
        LoopUi.FitContent(list, Math.Max(1000, 20 + 170 * steps.Count));
        refreshButtons();
    }

    void item(AncientStepData step, int i)
    {
        var row = AncientUtils.getStepCfg(step.ancientId, step.step);
        var go = LoopUi.AtTop(Ui.Child("task" + step.step, list, new Vector2(0, -95 - 170 * i), new Vector2(820, 150)));
        Ui.Rounded(go, 40, UiPalette.CreamShade);
        LoopUi.Text(go.rectTransform, "title", new Vector2(-150, 20), new Vector2(480, 60), row?.name ?? "Step " + step.step, 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        LoopUi.Text(go.rectTransform, "stars", new Vector2(-150, -35), new Vector2(480, 50), "+" + (row?.exp ?? 0) + " Stars", 34, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        var btn = LoopUi.GreenButton(go.rectTransform, "buildBtn", new Vector2(260, 0), new Vector2(260, 110), (row?.costGold ?? 0) + " Gold", 40);
        btn.onClick.AddListener(() =>
        {
            if (!RestorationBuild.buyStep(step)) return;
            refresh();
        });
        TeacherHooks.checkBuild(TeacherType.Special_Build_ItemClick, btn.transform);
    }

    void refreshButtons()
    {
        if (data == null) return;
        for (int i = 0; i < list.childCount; i++)
        {
            var btn = list.GetChild(i).Find("buildBtn")?.GetComponent<Button>();
            if (!btn) continue;
            int stepNo = int.Parse(list.GetChild(i).name.AsSpan(4));
            var row = AncientUtils.getStepCfg(data.ancientId, stepNo);
            btn.interactable = row != null && DB.User.getItem(MyItemType.Gold) >= row.costGold;
        }
    }

    protected override void OnDestroy()
    {
        DB.User?.onChangeItemRemove(onChangeItem);
        if (instance == this) instance = null;
    }

    public static void Reset() => instance = null;

    [Template("Prefabs/AreasTaskPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AreasTaskPanel), null);
        var pop = root.AddComponent<AreasTaskPanel>();
        LoopUi.Panel(root, new Vector2(940, 1300), "Tasks", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        pop.areasNameText = LoopUi.Text(image, "areasNameText", new Vector2(0, 500), new Vector2(800, 80), "", 56, UiPalette.Brown);
        var bar = Ui.Child("reward", image, new Vector2(0, 420), new Vector2(700, 56));
        Ui.Rounded(bar, 28, UiPalette.CreamShade);
        pop.reward = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 28, UiPalette.Leaf);
        pop.reward.horizontalFill = Shape.HorizontalFill.FromLeft;
        pop.proTxt = LoopUi.Text(bar.rectTransform, "proTxt", Vector2.Zero, new Vector2(300, 56), "0%", 38, UiPalette.Brown);
        pop.list = LoopUi.ScrollList(image, "list", new Vector2(0, -180), new Vector2(880, 1000));
        return root;
    }
}
