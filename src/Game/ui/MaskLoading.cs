using Engine;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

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

    // Callbacks of every change asked for while the mask runs: a second change during a swap must not
    // drop the first one's (a hidden layer left behind, or a scene load that never gets its go-ahead).
    static readonly List<Action> _halfCalls = new();
    static readonly List<Action> _endCalls = new();
    static float _halfTime;

    public static void Reset()
    {
        loadImage = null;
        actFade = null;
        _halfCalls.Clear();
        _endCalls.Clear();
    }

    /// <summary>Covers the screen over <paramref name="halfTime"/>, calls <paramref name="halfCall"/>, uncovers it again, then calls <paramref name="endCall"/>.</summary>
    public static void showAndHide(float halfTime, Action halfCall, Action endCall)
    {
        if (!loadImage || !actFade)
        {
            // The old mask went with its scene, and with it any change it was running.
            _halfCalls.Clear();
            _endCalls.Clear();
            loadImage = EngineObject.Instantiate(GUIManager.Load(nameof(MaskLoading)));
            actFade = loadImage ? loadImage.transform.Find("LoadingMask")?.gameObject.GetComponent<ActionFade>() : null;
            if (!actFade)
            {
                // No cover to hide behind: do the change at once rather than never.
                halfCall.InvokeSafe();
                endCall.InvokeSafe();
                return;
            }
        }
        if (halfCall != null) _halfCalls.Add(halfCall);
        if (endCall != null) _endCalls.Add(endCall);
        _halfTime = halfTime;
        loadImage.SetActive(true);
        actFade.fade(halfTime, 1, covered, false);
    }

    static void covered()
    {
        // A change asked for from inside a change is done under the same cover.
        while (_halfCalls.Count > 0) runAll(_halfCalls);
        if (actFade) actFade.fade(_halfTime, 0, uncovered, false);
    }

    static void uncovered()
    {
        if (loadImage) loadImage.SetActive(false);
        runAll(_endCalls);
    }

    static void runAll(List<Action> calls)
    {
        if (calls.Count == 0) return;
        var batch = calls.ToArray();
        calls.Clear();
        foreach (var call in batch) call.InvokeSafe();
    }

    [Template("Prefabs/MaskLoading")]
    static GameObject Build()
    {
        var root = new GameObject(nameof(MaskLoading));
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = SceneInfo.isMatchWidth ? 0 : 1;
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
