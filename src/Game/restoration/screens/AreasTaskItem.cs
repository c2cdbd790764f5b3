using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>One step of the task list: its name, what it pays and its gold price; or, finished, a tick that shrinks away.</summary>
public class AreasTaskItem : MonoBehaviour
{
    public const float Height = 170;

    public AncientStepData _ancientStepData;
    public cf_ancient_step _stepCfg;
    public Text _TitleText, _BuyTest, _rewardTxt, _percentTxt;
    public Image _icon;
    public MyButton _BuildBtn;
    public GameObject _doneObj;
    public bool isFinish;

    public void Init(AncientStepData step, bool isAddNew, bool isFinish)
    {
        _ancientStepData = step;
        this.isFinish = isFinish;
        _stepCfg = AncientUtils.getStepCfg(step.ancientId, step.step);
        _TitleText.text = _stepCfg?.name ?? "Step " + step.step;
        _rewardTxt.text = "+" + (_stepCfg?.exp ?? 0);
        _percentTxt.text = "+" + (_stepCfg?.percent ?? 0) + "%";
        _BuyTest.text = (_stepCfg?.costGold ?? 0).ToString();
        // The row shows what the step will build.
        ArtPart piece = Array.Find(AncientArt.get(step.ancientId).step(step.step)?.pieces ?? Array.Empty<ArtPart>(), p => p.icon != null);
        _icon.sprite = Resources.Load<Sprite>(piece != null ? AncientArt.TexturePrefix + piece.icon : "Textures/Home/tasks");
        _BuildBtn.gameObject.SetActive(!isFinish);
        _doneObj.SetActive(isFinish);
        _BuildBtn.onClick.RemoveAllListeners();
        _BuildBtn.onClick.AddListener(OnBuildButtonClick);
        refreshPrice();
        if (!isFinish) HomeHooks.checkBuild(HomeHooks.Special_Build_ItemClick, _BuildBtn.transform);
        if (isAddNew)
        {
            transform.localScale = Vector3.Zero;
            transform.DOScale(1f, 0.5f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The buy button works only while the player can pay.</summary>
    public void refreshPrice()
    {
        if (!_BuildBtn) return;
        _BuildBtn.interactable = _stepCfg != null && DB.User.getItem(MyItemType.Gold) >= _stepCfg.costGold;
    }

    /// <summary>
    /// Buys the step once the list has closed, so the player watches the piece appear on the site;
    /// gold, the step, its stars and whatever it opens go in one write. Without the gold the refusal
    /// is at once and the list stays.
    /// </summary>
    public void OnBuildButtonClick()
    {
        if (isFinish || _ancientStepData == null) return;
        AncientStepData step = _ancientStepData;
        AreasTaskPanel panel = AreasTaskPanel.instance;
        bool canPay = _stepCfg != null && DB.User.getItem(MyItemType.Gold) >= _stepCfg.costGold;
        if (!canPay || !panel || panel.isClosed)
        {
            if (!panel || !panel.isClosed) RestorationBuild.buyStep(step);
            return;
        }
        HomeHooks.finishSpecial(HomeHooks.Special_Build_ItemClick);
        panel.onCloseAction += () => RestorationBuild.buyStep(step);
        panel.close();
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

    public static AreasTaskItem build(RectTransform parent)
    {
        var go = Ui.Child("AreasTaskItem", parent, Vector2.Zero, new Vector2(840, Height));
        var item = go.AddComponent<AreasTaskItem>();
        var r = go.rectTransform;
        Ui.Rounded(Ui.Stretch("shadow", r, new Vector2(0, -8)), 40, new Color(0.3f, 0.17f, 0.1f, 0.2f));
        Ui.Rounded(Ui.Stretch("face", r), 40, UiPalette.Cream);
        Ui.Disc(Ui.Child("iconBg", r, new Vector2(-345, 0), new Vector2(130, 130)), UiPalette.CreamShade);
        item._icon = Ui.Icon(Ui.Child("icon", r, new Vector2(-345, 0), new Vector2(100, 100)), "Textures/Home/tasks");
        item._TitleText = LoopUi.Text(r, "_TitleText", new Vector2(-62, 28), new Vector2(390, 64), "", 44, UiPalette.Brown, TextAnchor.MiddleLeft);
        item._TitleText.resizeTextForBestFit = true;
        item._TitleText.resizeTextMinSize = 28;
        Ui.Icon(Ui.Child("star", r, new Vector2(-232, -36), new Vector2(50, 50)), "Textures/ItemsIcon/Star");
        item._rewardTxt = LoopUi.Text(r, "_rewardTxt", new Vector2(-130, -36), new Vector2(140, 50), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleLeft);
        Ui.Icon(Ui.Child("site", r, new Vector2(-32, -36), new Vector2(46, 46)), "Textures/Home/site");
        item._percentTxt = LoopUi.Text(r, "_percentTxt", new Vector2(70, -36), new Vector2(140, 50), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleLeft);

        item._BuildBtn = LoopUi.GreenButton(r, "_BuildBtn", new Vector2(270, 0), new Vector2(250, 110), "", 44);
        var label = LoopUi.LabelOf(item._BuildBtn);
        label.rectTransform.offsetMin = new Vector2(60, 0);
        item._BuyTest = label;
        Ui.Icon(Ui.Child("coin", item._BuildBtn.rectTransform, new Vector2(-70, 0), new Vector2(64, 64)), "Textures/ItemsIcon/Gold");
        // The coin sits under the grey cover of a button the player cannot pay for.
        item._BuildBtn.transform.Find("coin").SetSiblingIndex(item._BuildBtn.transform.Find("gray").GetSiblingIndex());

        item._doneObj = Ui.Child("_doneObj", r, new Vector2(270, 0), new Vector2(110, 110));
        Ui.Icon(item._doneObj, "Textures/Home/complete");
        return item;
    }
}
