using Engine;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>The current site's task list: one row per open step with its price; buying one finishes it.</summary>
public class AreasTaskPanel : BasePop
{
    public static AreasTaskPanel instance;

    public MyButton closeBtn;
    public Text areasNameText, proTxt;
    public Shape reward;
    public AreasTaskScroll _AreasTaskScroll;
    public AncientData data;

    public override void setup()
    {
        instance = this;
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        data = DB.Ancient.getNewestAncientData();
        if (data != null)
        {
            areasNameText.text = AncientUtils.getAncientCfg(data.ancientId)?.name ?? "";
            _AreasTaskScroll.Show(data);
        }
        ShowProgress();
        DB.User.onChangeItemAdd(onChangeItem);
        DB.Ancient.onNewAncientStepData += onNewStep;
    }

    void onNewStep(AncientStepData step)
    {
        if (data != null && step.ancientId == data.ancientId) _AreasTaskScroll.AddNewAncientStep(step);
    }

    void onChangeItem(MyItemType type, int all, int delta)
    {
        if (type == MyItemType.Gold) _AreasTaskScroll.refreshPrices();
    }

    public void ShowProgress()
    {
        int percent = Math.Clamp(data?.percent ?? 0, 0, 100);
        reward.fillAmount = percent / 100f;
        proTxt.text = percent + "%";
    }

    protected override void OnDestroy()
    {
        DB.User?.onChangeItemRemove(onChangeItem);
        if (DB.Ancient != null) DB.Ancient.onNewAncientStepData -= onNewStep;
        if (instance == this) instance = null;
    }

    public static void Reset() => instance = null;

    [Template("Prefabs/AreasTaskPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AreasTaskPanel), null);
        var pop = root.AddComponent<AreasTaskPanel>();
        LoopUi.Panel(root, new Vector2(960, 1240), "Tasks", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        pop.areasNameText = LoopUi.Text(image, "areasNameText", new Vector2(0, 440), new Vector2(820, 80), "", 54, UiPalette.Brown);
        var bar = Ui.Child("reward", image, new Vector2(30, 360), new Vector2(640, 56));
        Ui.Rounded(bar, 28, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        pop.reward = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 28, UiPalette.Leaf);
        pop.reward.horizontalFill = Shape.HorizontalFill.FromLeft;
        pop.proTxt = Ui.Label(Ui.Stretch("proTxt", bar.rectTransform), "0%", 36, Color.white);
        Ui.Icon(Ui.Child("siteIcon", bar.rectTransform, new Vector2(-378, 0), new Vector2(90, 90)), "Textures/Home/site");

        var scroll = AreasListScroll.build(image, new Vector2(0, -150), new Vector2(880, 930));
        var tasks = scroll.gameObject.AddComponent<AreasTaskScroll>();
        tasks.taskScroll = scroll;
        tasks.emptyObj = LoopUi.Text(image, "empty", new Vector2(0, -40), new Vector2(800, 200), "All done here!\nThe next steps open soon.", 46, UiPalette.BrownSoft).gameObject;
        pop._AreasTaskScroll = tasks;
        return root;
    }
}
