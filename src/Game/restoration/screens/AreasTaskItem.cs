using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>One step of the task list: its name, what it pays and its gold price; or, finished, a tick that shrinks away.</summary>
public class AreasTaskItem : MonoBehaviour
{
    public const float Height = 170;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public SiteStepData AncientStepData = null!;
    public SiteStepRow? StepCfg;
    public Text TitleText = null!, BuyTest = null!, RewardTxt = null!, PercentTxt = null!;
    public Image Icon = null!;
    public GameButton BuildBtn = null!;
    public GameObject DoneObj = null!;
    public bool IsFinish;

    public void Init(SiteStepData step, bool isAddNew, bool isFinish)
    {
        AncientStepData = step;
        this.IsFinish = isFinish;
        StepCfg = SiteRules.GetStepCfg(step.AncientId, step.Step);
        TitleText.text = StepCfg?.Name ?? "Step " + step.Step;
        RewardTxt.text = "+" + (StepCfg?.Exp ?? 0);
        PercentTxt.text = "+" + (StepCfg?.Percent ?? 0) + "%";
        BuyTest.text = (StepCfg?.CostGold ?? 0).ToString(CultureInfo.CurrentCulture);
        // The row shows what the step will build.
        ArtPart? piece = Array.Find(SiteArtView.Get(step.AncientId).Step(step.Step)?.Pieces ?? Array.Empty<ArtPart>(), p => p.Icon != null);
        Icon.sprite = Resources.Load<Sprite>(piece != null ? SiteArtView.TexturePrefix + piece.Icon : "Textures/Home/tasks");
        BuildBtn.gameObject.SetActive(!isFinish);
        DoneObj.SetActive(isFinish);
        BuildBtn.onClick.RemoveAllListeners();
        BuildBtn.onClick.AddListener(OnBuildButtonClick);
        RefreshPrice();
        if (!isFinish) FeatureLessons.Current.CheckBuild(LessonType.Special_Build_ItemClick, BuildBtn.transform);
        if (isAddNew)
        {
            transform.localScale = Vector3.Zero;
            transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The buy button works only while the player can pay.</summary>
    public void RefreshPrice()
    {
        if (!BuildBtn) return;
        BuildBtn.interactable = StepCfg != null && Records.User.GetItem(Goods.Gold) >= StepCfg.CostGold;
    }

    /// <summary>
    /// Buys the step once the list has closed, so the player watches the piece appear on the site;
    /// gold, the step, its stars and whatever it opens go in one write. Without the gold the refusal
    /// is at once and the list stays.
    /// </summary>
    public void OnBuildButtonClick()
    {
        if (IsFinish || AncientStepData == null) return;
        SiteStepData step = AncientStepData;
        AreasTaskPanel? panel = AreasTaskPanel.Instance;
        bool canPay = StepCfg != null && Records.User.GetItem(Goods.Gold) >= StepCfg.CostGold;
        if (!canPay || !panel || panel.IsClosed)
        {
            if (!panel || !panel.IsClosed) RestorationBuild.BuyStep(step);
            return;
        }
        FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_ItemClick);
        panel.OnCloseAction += () => RestorationBuild.BuyStep(step);
        panel.Close();
    }

    /// <summary>The finished form leaves: wait, shrink, wait, hide; then <paramref name="done"/>.</summary>
    public void DoFinish(Action done)
    {
        Tweens.Sequence()
            .AppendInterval(0.35f)
            .Append(transform.DOScale(0f, 0.35f))
            .AppendInterval(0.35f)
            .AppendCallback(() =>
            {
                gameObject.SetActive(false);
                done?.Invoke();
            })
            .SetTarget(transform);
    }

    protected override void OnDestroy() => transform?.DOKill();

    public static AreasTaskItem Build(RectTransform parent)
    {
        var go = Ui.Child("AreasTaskItem", parent, Vector2.Zero, new Vector2(840, Height));
        var item = go.AddComponent<AreasTaskItem>();
        var r = go.rectTransform;
        Ui.Rounded(Ui.Stretch("shadow", r, new Vector2(0, -8)), 40, new Color(0.3f, 0.17f, 0.1f, 0.2f));
        Ui.Rounded(Ui.Stretch("face", r), 40, UiPalette.Cream);
        Ui.Disc(Ui.Child("iconBg", r, new Vector2(-345, 0), new Vector2(130, 130)), UiPalette.CreamShade);
        item.Icon = Ui.Icon(Ui.Child("icon", r, new Vector2(-345, 0), new Vector2(100, 100)), "Textures/Home/tasks");
        item.TitleText = LoopUi.Text(r, "_TitleText", new Vector2(-62, 28), new Vector2(390, 64), "", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        item.TitleText.resizeTextForBestFit = true;
        item.TitleText.resizeTextMinSize = 28;
        Ui.Icon(Ui.Child("star", r, new Vector2(-232, -36), new Vector2(50, 50)), "Textures/ItemsIcon/Star");
        item.RewardTxt = LoopUi.Text(r, "_rewardTxt", new Vector2(-130, -36), new Vector2(140, 50), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        Ui.Icon(Ui.Child("site", r, new Vector2(-32, -36), new Vector2(46, 46)), "Textures/Home/site");
        item.PercentTxt = LoopUi.Text(r, "_percentTxt", new Vector2(70, -36), new Vector2(140, 50), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleLeft);

        item.BuildBtn = LoopUi.GreenButton(r, "_BuildBtn", new Vector2(270, 0), new Vector2(250, 110), "", 44);
        var label = LoopUi.LabelOf(item.BuildBtn);
        label.rectTransform.offsetMin = new Vector2(60, 0);
        item.BuyTest = label;
        Ui.Icon(Ui.Child("coin", item.BuildBtn.rectTransform, new Vector2(-70, 0), new Vector2(64, 64)), "Textures/ItemsIcon/Gold");
        // The coin sits under the grey cover of a button the player cannot pay for.
        item.BuildBtn.transform.Part("coin").SetSiblingIndex(item.BuildBtn.transform.Part("gray").GetSiblingIndex());

        item.DoneObj = Ui.Child("_doneObj", r, new Vector2(270, 0), new Vector2(110, 110));
        Ui.Icon(item.DoneObj, "Textures/Home/complete");
        return item;
    }
}
