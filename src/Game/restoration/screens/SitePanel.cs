using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The site view: the site's picture, its name and completion bar. A reviewed site (a finished one
/// opened from the areas overview) covers the whole screen, replays its steps and has a close button.
/// </summary>
public class SitePanel : MonoBehaviour
{
    public const int ReviewSortLayer = 99;

    public static SitePanel? Self { get => GameServices.Get<SitePanel>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform AncientContent = null!;
    public GameButton CloseBtn = null!;
    public GameObject Reward = null!, Blocker = null!;
    public Shape RewardFill = null!;
    public Text ProTxt = null!, NameTxt = null!;
    public SiteView? Ancient;
    public SiteData Data = null!;
    public bool IsReview;

    int _shownPercent = -1;
    bool _progressDirty;

    public static SitePanel? Show(Transform parent, SiteData data, bool isReview)
    {
        if (Self) DestroyView(Self);
        var template = Gui.Load("AncientPanel");
        var go = template == null ? null : EngineObject.Instantiate(template, parent);
        if (!go) return null;
        go.name = "AncientPanel";
        Self = go.Part<SitePanel>();
        Self.Data = data;
        Self.IsReview = isReview;
        return Self;
    }

    static void DestroyView(SitePanel view)
    {
        view.gameObject.SetActive(false);
        Destroy(view.gameObject);
    }

    /// <summary>Refreshes the bar of the view shown, if any.</summary>
    public static void RefreshProgress()
    {
        if (Self) Self.RefreshRewardProgress();
    }

    protected override void Start()
    {
        CloseBtn.gameObject.SetActive(IsReview);
        Reward.SetActive(!IsReview);
        Blocker.SetActive(IsReview);
        if (IsReview)
        {
            CloseBtn.onClick.AddListener(CloseReview);
            Gui.AddCanvasRaycaster(transform, ReviewSortLayer);
        }
        RefreshAncient();
        Records.Ancient.OnAncientProgress += OnProgress;
    }

    void CloseReview()
    {
        Gui.RemoveCanvasRaycaster(transform);
        SiteScreen.Refresh();
    }

    /// <summary>Esc on the home screen: a reviewed site closes as its back button does. False when none is shown.</summary>
    public static bool CloseShownReview()
    {
        if (!Self || !Self.IsReview || Self.IsPendingDestroy) return false;
        Self.CloseReview();
        return true;
    }

    protected override void OnDestroy()
    {
        if (Records.Ancient != null) Records.Ancient.OnAncientProgress -= OnProgress;
        RewardFill?.DOKill();
        if (Self == this) Self = null;
    }

    // The percent rises just before the step's piece is queued; the bar follows at the end of the frame,
    // at once: the last step's 100% must not wait for its piece (the next site may take its place first).
    void OnProgress(SiteData d)
    {
        if (Data != null && d.AncientId == Data.AncientId) _progressDirty = true;
    }

    protected override void LateUpdate()
    {
        if (!_progressDirty) return;
        _progressDirty = false;
        RefreshRewardProgress();
    }

    public void RefreshAncient()
    {
        if (Ancient) DestroyView(Ancient);
        Ancient = null;
        if (Data == null) return;
        NameTxt.text = SiteRules.GetAncientCfg(Data.AncientId)?.Name ?? "";
        SiteView.Create(AncientContent, Data, IsReview, m => Ancient = m);
        RefreshRewardProgress();
    }

    static void DestroyView(SiteView view)
    {
        view.gameObject.SetActive(false);
        Destroy(view.gameObject);
    }

    /// <summary>The bar follows the site's percent; it fills smoothly when it rises in view.</summary>
    public void RefreshRewardProgress()
    {
        if (!LayerHome.Instance || Data == null) return;
        int percent = Math.Clamp(Data.Percent, 0, 100);
        ProTxt.text = percent + "%";
        RewardFill.DOKill();
        if (_shownPercent < 0 || percent < _shownPercent) RewardFill.fillAmount = percent / 100f;
        else Tweens.To(RewardFill, static o => ((Shape)o).fillAmount, static (o, v) => ((Shape)o).fillAmount = v, percent / 100f, 0.5f)
            .SetTarget(RewardFill).SetEase(Ease.OutCubic);
        _shownPercent = percent;
    }

    [Template("Prefabs/AncientPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch("AncientPanel", null);
        var view = root.AddComponent<SitePanel>();
        view.AncientContent = Ui.Child("ancientContent", root.rectTransform, new Vector2(0, -20), SiteArtBuilder.Area).rectTransform;
        // In review the view is lifted above everything; this keeps taps from reaching what lies below.
        view.Blocker = Ui.Stretch("blocker", root.rectTransform);
        Ui.Rounded(view.Blocker, 0, new Color(0, 0, 0, 0), raycast: true);

        var title = Ui.Child("title", root.rectTransform, new Vector2(0, 720), new Vector2(640, 104));
        Ui.Rounded(Ui.Child("shadow", title.rectTransform, new Vector2(0, -8), new Vector2(640, 104)), 52, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        Ui.Gradient(Ui.Stretch("face", title.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 52);
        view.NameTxt = Ui.Label(Ui.Stretch("nameTxt", title.rectTransform), "", 54, UiPalette.Brown);

        var bar = Ui.Child("reward", root.rectTransform, new Vector2(0, 620), new Vector2(600, 58));
        view.Reward = bar;
        Ui.Rounded(bar, 29, new Color(0.3f, 0.17f, 0.1f, 0.45f));
        view.RewardFill = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 29, UiPalette.Leaf);
        view.RewardFill.useGradient = true;
        view.RewardFill.gradientTop = Color.FromBytes(150, 220, 100);
        view.RewardFill.gradientBottom = UiPalette.LeafDark;
        view.RewardFill.horizontalFill = Shape.HorizontalFill.FromLeft;
        view.RewardFill.fillAmount = 0;
        view.ProTxt = Ui.Label(Ui.Stretch("proTxt", bar.rectTransform), "0%", 38, Color.white);
        Ui.Icon(Ui.Child("star", bar.rectTransform, new Vector2(-380, 0), new Vector2(96, 96)), "Textures/Home/site");

        view.CloseBtn = LoopUi.Button(root.rectTransform, "closeBtn", new Vector2(0, -800), new Vector2(380, 140), "Back", UiPalette.Orange, UiPalette.Coral, 60);
        return root;
    }
}
