using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The full-screen cover behind which layers and scenes change. It lives at the root of the scene with
/// its own canvas above everything, and goes with the scene.
/// </summary>
public static class MaskLoading
{
    /// <summary>Draws above the pop node (30) and anything the tutorial lifts.</summary>
    public const int SortingOrder = 1000;

    public static GameObject loadImage;
    public static ActionFade actFade;

    public static void Reset()
    {
        loadImage = null;
        actFade = null;
    }

    /// <summary>Covers the screen over <paramref name="halfTime"/>, calls <paramref name="halfCall"/>, uncovers it again, then calls <paramref name="endCall"/>.</summary>
    public static void showAndHide(float halfTime, Action halfCall, Action endCall)
    {
        if (!loadImage || !actFade)
        {
            loadImage = EngineObject.Instantiate(GUIManager.Load(nameof(MaskLoading)));
            if (!loadImage)
            {
                // No cover to hide behind: do the change at once rather than never.
                halfCall.InvokeSafe();
                endCall.InvokeSafe();
                return;
            }
            actFade = loadImage.transform.Find("LoadingMask")?.gameObject.GetComponent<ActionFade>();
        }
        loadImage.SetActive(true);
        var fade = actFade;
        fade.fade(halfTime, 1, () =>
        {
            halfCall.InvokeSafe();
            fade.fade(halfTime, 0, () =>
            {
                if (loadImage) loadImage.SetActive(false);
                endCall.InvokeSafe();
            }, false);
        }, false);
    }

    [Template("Prefabs/MaskLoading")]
    static GameObject Build()
    {
        var root = new GameObject(nameof(MaskLoading));
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = BaseScene.isMatchWidth ? 0 : 1;
        root.AddComponent<GraphicRaycaster>();

        var mask = new GameObject("LoadingMask");
        mask.rectTransform.SetParent(root.rectTransform, false);
        mask.rectTransform.StretchToParent();
        var cover = mask.AddComponent<Shape>();
        cover.cornerRadius = 0;
        cover.useGradient = true;
        cover.gradientTop = UiPalette.SkyTop;
        cover.gradientBottom = UiPalette.SkyBottom;
        var cg = mask.AddComponent<CanvasGroup>();
        cg.alpha = 0;
        var fade = mask.AddComponent<ActionFade>();
        fade.cg = cg;

        var sun = new GameObject("Sun");
        sun.rectTransform.SetParent(mask.rectTransform, false);
        sun.rectTransform.sizeDelta = new Vector2(260, 260);
        var disc = sun.AddComponent<Shape>();
        disc.kind = Shape.Kind.Circle;
        disc.color = UiPalette.Sun;
        disc.raycastTarget = false;

        root.SetActive(false);
        return root;
    }
}
