using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The site view: the site's picture, its name and completion bar. A reviewed site (a finished one
/// opened from the areas overview) covers the whole screen, replays its steps and has a close button.
/// </summary>
public class AncientPanel : MonoBehaviour
{
    public const int ReviewSortLayer = 99;

    public static AncientPanel self;

    public RectTransform ancientContent;
    public MyButton closeBtn;
    public GameObject reward, blocker;
    public Shape rewardFill;
    public Text proTxt, nameTxt;
    public AncientMono ancient;
    public AncientData data;
    public bool isReview;

    int _shownPercent = -1;
    bool _progressDirty;

    public static AncientPanel show(Transform parent, AncientData data, bool isReview)
    {
        if (self) destroyView(self);
        var template = GUIManager.Load(nameof(AncientPanel));
        var go = template == null ? null : EngineObject.Instantiate(template, parent);
        if (!go) return null;
        go.name = nameof(AncientPanel);
        self = go.GetComponent<AncientPanel>();
        self.data = data;
        self.isReview = isReview;
        return self;
    }

    static void destroyView(AncientPanel view)
    {
        view.gameObject.SetActive(false);
        Destroy(view.gameObject);
    }

    /// <summary>Refreshes the bar of the view shown, if any.</summary>
    public static void refreshProgress()
    {
        if (self) self.refreshRewardProgress();
    }

    protected override void Start()
    {
        closeBtn.gameObject.SetActive(isReview);
        reward.SetActive(!isReview);
        blocker.SetActive(isReview);
        if (isReview)
        {
            closeBtn.onClick.AddListener(() =>
            {
                GUIManager.RemoveCanvasRaycaster(transform);
                GameAncient.refresh();
            });
            GUIManager.AddCanvasRaycaster(transform, ReviewSortLayer);
        }
        refreshAncient();
        DB.Ancient.onAncientProgress += onProgress;
    }

    protected override void OnDestroy()
    {
        if (DB.Ancient != null) DB.Ancient.onAncientProgress -= onProgress;
        rewardFill?.DOKill();
        if (self == this) self = null;
    }

    // The percent rises just before the step's piece is queued; the bar looks at the end of the frame,
    // and while the piece waits to be shown the bar waits with it (the piece refreshes it).
    void onProgress(AncientData d)
    {
        if (data != null && d.ancientId == data.ancientId) _progressDirty = true;
    }

    protected override void LateUpdate()
    {
        if (!_progressDirty) return;
        _progressDirty = false;
        if (!(ancient && ancient.busy)) refreshRewardProgress();
    }

    public void refreshAncient()
    {
        if (ancient) destroyView(ancient);
        ancient = null;
        if (data == null) return;
        nameTxt.text = AncientUtils.getAncientCfg(data.ancientId)?.name ?? "";
        AncientMono.create(ancientContent, data, isReview, m => ancient = m);
        refreshRewardProgress();
    }

    static void destroyView(AncientMono view)
    {
        view.gameObject.SetActive(false);
        Destroy(view.gameObject);
    }

    /// <summary>The bar follows the site's percent; it fills smoothly when it rises in view.</summary>
    public void refreshRewardProgress()
    {
        if (!LayerHome.instance || data == null) return;
        int percent = Math.Clamp(data.percent, 0, 100);
        proTxt.text = percent + "%";
        rewardFill.DOKill();
        if (_shownPercent < 0 || percent < _shownPercent) rewardFill.fillAmount = percent / 100f;
        else Tweens.To(rewardFill, static o => ((Shape)o).fillAmount, static (o, v) => ((Shape)o).fillAmount = v, percent / 100f, 0.5f)
            .SetTarget(rewardFill).SetEase(Ease.OutCubic);
        _shownPercent = percent;
    }

    [Template("Prefabs/AncientPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AncientPanel), null);
        var view = root.AddComponent<AncientPanel>();
        view.ancientContent = Ui.Child("ancientContent", root.rectTransform, new Vector2(0, -20), AncientArtBuilder.Area).rectTransform;
        // In review the view is lifted above everything; this keeps taps from reaching what lies below.
        view.blocker = Ui.Stretch("blocker", root.rectTransform);
        Ui.Rounded(view.blocker, 0, new Color(0, 0, 0, 0), raycast: true);

        var title = Ui.Child("title", root.rectTransform, new Vector2(0, 720), new Vector2(640, 104));
        Ui.Rounded(Ui.Child("shadow", title.rectTransform, new Vector2(0, -8), new Vector2(640, 104)), 52, new Color(0.3f, 0.17f, 0.1f, 0.3f));
        Ui.Gradient(Ui.Stretch("face", title.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 52);
        view.nameTxt = Ui.Label(Ui.Stretch("nameTxt", title.rectTransform), "", 54, UiPalette.Brown);

        var bar = Ui.Child("reward", root.rectTransform, new Vector2(0, 620), new Vector2(600, 58));
        view.reward = bar;
        Ui.Rounded(bar, 29, new Color(0.3f, 0.17f, 0.1f, 0.45f));
        view.rewardFill = Ui.Rounded(Ui.Stretch("fill", bar.rectTransform), 29, UiPalette.Leaf);
        view.rewardFill.useGradient = true;
        view.rewardFill.gradientTop = Color.FromBytes(150, 220, 100);
        view.rewardFill.gradientBottom = UiPalette.LeafDark;
        view.rewardFill.horizontalFill = Shape.HorizontalFill.FromLeft;
        view.rewardFill.fillAmount = 0;
        view.proTxt = Ui.Label(Ui.Stretch("proTxt", bar.rectTransform), "0%", 38, Color.white);
        Ui.Icon(Ui.Child("star", bar.rectTransform, new Vector2(-380, 0), new Vector2(96, 96)), "Textures/Home/site");

        view.closeBtn = LoopUi.Button(root.rectTransform, "closeBtn", new Vector2(0, -800), new Vector2(380, 140), "Back", UiPalette.Orange, UiPalette.Coral, 60);
        return root;
    }
}
