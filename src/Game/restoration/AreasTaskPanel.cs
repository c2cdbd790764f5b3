/*
 * Shows the newest site's name, progress bar and open steps. Build creates the object tree and
 * wires the fields, Setup fills them and subscribes to the records, and OnDestroy unsubscribes.
 * While the panel lives, a gold change refreshes the prices and a newly opened step is added to
 * the list. ShowProgress is tied to neither event, so code that changes the percent must call it.
 */
using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>The current site's task list: one row per open step with its price; buying one finishes it.</summary>
public class AreasTaskPanel : BasePop
{
    public static AreasTaskPanel? Instance { get => GameServices.Get<AreasTaskPanel>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GameButton CloseBtn = null!;
    public Text AreasNameText = null!, ProTxt = null!;
    public Shape Reward = null!;
    public AreasTaskScroll AreasTaskScroll = null!;
    /// <summary>
    /// Null when there is no site to show; the title and list are then left unfilled and progress
    /// reads 0%.
    /// </summary>
    public SiteData? Data;

    public override void Setup()
    {
        Instance = this;
        // Cleared first so that running Setup again does not leave Close attached twice.
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        Data = Records.Ancient.GetNewestAncientData();
        if (Data != null)
        {
            AreasNameText.text = SiteRules.GetAncientCfg(Data.AncientId)?.Name ?? "";
            AreasTaskScroll.Show(Data);
        }
        ShowProgress();
        // Subscribing after the list is shown keeps steps opened while fetching the site from
        // being added a second time by OnNewStep. Both subscriptions need their match in
        // OnDestroy.
        Records.User.OnChangeItemAdd(OnChangeItem);
        Records.Ancient.OnNewAncientStepData += OnNewStep;
    }

    /// <summary>
    /// Steps of other sites are ignored, since the list shows only the site held in Data.
    /// </summary>
    void OnNewStep(SiteStepData step)
    {
        if (Data != null && step.AncientId == Data.AncientId) AreasTaskScroll.AddNewAncientStep(step);
    }

    void OnChangeItem(Goods type, int all, int delta)
    {
        if (type == Goods.Gold) AreasTaskScroll.RefreshPrices();
    }

    public void ShowProgress()
    {
        // A total of 104 shows as 100% with a full bar, and 55 gives a fill of 0.55.
        int percent = Math.Clamp(Data?.Percent ?? 0, 0, 100);
        Reward.fillAmount = percent / 100f;
        ProTxt.text = percent + "%";
    }

    protected override void OnDestroy()
    {
        // The records may already be gone at teardown, hence the null checks.
        Records.User?.OnChangeItemRemove(OnChangeItem);
        if (Records.Ancient != null) Records.Ancient.OnNewAncientStepData -= OnNewStep;
        // Only this panel's own registration is cleared, so a newer panel that has taken the slot
        // keeps it.
        if (Instance == this) Instance = null!;
    }

    /// <summary>
    /// Wires the fields that Setup uses without null checks, so a new field needs its assignment
    /// here.
    /// </summary>
    [Template("Prefabs/AreasTaskPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AreasTaskPanel), null);
        var pop = root.AddComponent<AreasTaskPanel>();
        LoopUi.Panel(root, new Vector2(960, 1240), "Tasks", out RectTransform image);
        pop.CloseBtn = LoopUi.CloseButton(image);
        pop.AreasNameText = LoopUi.Text(image, "areasNameText", new Vector2(0, 440), new Vector2(820, 80), "", 54, UiPalette.Brown);
        var bar = Ui.Child("reward", image, new Vector2(30, 360), new Vector2(640, 56));
        Ui.Rounded(bar, 28, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        pop.Reward = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 28, UiPalette.Leaf);
        // Filling from the left lets ShowProgress draw the bar by setting fillAmount alone.
        pop.Reward.horizontalFill = Shape.HorizontalFill.FromLeft;
        pop.ProTxt = Ui.Label(Ui.Stretch("proTxt", bar.rectTransform), "0%", 36, Color.white);
        Ui.Icon(Ui.Child("siteIcon", bar.rectTransform, new Vector2(-378, 0), new Vector2(90, 90)), "Textures/Home/site");

        var scroll = AreasListScroll.Build(image, new Vector2(0, -150), new Vector2(880, 930));
        var tasks = scroll.gameObject.AddComponent<AreasTaskScroll>();
        tasks.TaskScroll = scroll;
        // The message is a child of the panel image, not of the scroll, and is handed to the task
        // list as its EmptyObj.
        tasks.EmptyObj = LoopUi.Text(image, "empty", new Vector2(0, -40), new Vector2(800, 200), "All done here!\nThe next steps open soon.", 46, UiPalette.BrownSoft).gameObject;
        pop.AreasTaskScroll = tasks;
        return root;
    }
}
