using System.Diagnostics.CodeAnalysis;
using Engine.Assets;
using Engine.Core;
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

    public static GameObject? LoadImage;
    public static ActionFade? ActFade;

    // Callbacks of every change asked for while the mask runs: a second change during a swap must not
    // drop the first one's (a hidden layer left behind, or a scene load that never gets its go-ahead).
    static readonly List<Action> _halfCalls = new();
    static readonly List<Action> _endCalls = new();
    static float _halfTime;

    // A scene load under the cover: the mask outlives the old scene and stays opaque until the new one
    // has a layer and has drawn it, so no half-built or empty frame shows between them.
    static Engine.Core.AsyncOperation? _heldLoad;
    static float _heldSince;
    static int _readyChecks;
    static bool _persistent;

    /// <summary>The longest the cover waits for the new scene's layer before it uncovers anyway.</summary>
    public const float MaxHoldSeconds = 3f;

    [GameReset]
    public static void Reset()
    {
        LoadImage = null;
        ActFade = null;
        _halfCalls.Clear();
        _endCalls.Clear();
        _heldLoad = null;
        _persistent = false;
        _halfTime = 0;
        _heldSince = 0;
        _readyChecks = 0;
    }

    /// <summary>
    /// Covers the screen over <paramref name="halfTime"/>, lets <paramref name="load"/> (held back) switch
    /// scenes under the cover, and uncovers the new scene once it shows its layer.
    /// </summary>
    public static void CoverSceneLoad(float halfTime, Engine.Core.AsyncOperation load, Action? endCall = null)
    {
        if (load == null) { endCall.InvokeSafe(); return; }
        if (!EnsureMask())
        {
            load.allowSceneActivation = true;
            endCall.InvokeSafe();
            return;
        }
        EngineObject.DontDestroyOnLoad(LoadImage);
        _persistent = true;
        ShowAndHide(halfTime, () =>
        {
            load.allowSceneActivation = true;
            _heldLoad = load;
            _heldSince = Time.unscaledTime;
            _readyChecks = 0;
        }, endCall);
    }

    /// <summary>Covers the screen over <paramref name="halfTime"/>, calls <paramref name="halfCall"/>, uncovers it again, then calls <paramref name="endCall"/>.</summary>
    public static void ShowAndHide(float halfTime, Action halfCall, Action? endCall)
    {
        if (!EnsureMask())
        {
            // No cover to hide behind: do the change at once rather than never.
            halfCall.InvokeSafe();
            endCall.InvokeSafe();
            return;
        }
        if (_heldLoad != null)
        {
            // Opaque and waiting for the new scene: this change is done under the same cover.
            halfCall.InvokeSafe();
            if (endCall != null) _endCalls.Add(endCall);
            return;
        }
        if (halfCall != null) _halfCalls.Add(halfCall);
        if (endCall != null) _endCalls.Add(endCall);
        _halfTime = halfTime;
        LoadImage.SetActive(true);
        ActFade.Fade(halfTime, 1, Covered, false);
    }

    /// <summary>The mask object, made on first use or after it went with its scene; false when there is none to be had.</summary>
    [MemberNotNullWhen(true, nameof(LoadImage), nameof(ActFade))]
    static bool EnsureMask()
    {
        if (LoadImage && ActFade) return true;
        // The old mask went with its scene, and with it any change it was running.
        _halfCalls.Clear();
        _endCalls.Clear();
        _heldLoad = null;
        _persistent = false;
        LoadImage = EngineObject.Instantiate(Gui.Load(nameof(MaskLoading)));
        ActFade = LoadImage ? LoadImage.transform.Find("LoadingMask")?.gameObject.GetComponent<ActionFade>() : null;
        return LoadImage && ActFade;
    }

    static void Covered()
    {
        // A change asked for from inside a change is done under the same cover.
        while (_halfCalls.Count > 0) RunAll(_halfCalls);
        if (_heldLoad != null)
        {
            Singleton<GameTimer>.Ins.AddUpdate(UncoverWhenSceneShows);
            return;
        }
        Uncover();
    }

    // Two checks in a row with the new scene's layer in place: its first frame has been drawn under the cover.
    static void UncoverWhenSceneShows()
    {
        bool ready = _heldLoad == null || (_heldLoad.isDone && Gui.SceneLayer);
        _readyChecks = ready ? _readyChecks + 1 : 0;
        if (_readyChecks < 2 && Time.unscaledTime - _heldSince < MaxHoldSeconds) return;
        Singleton<GameTimer>.Ins.RemoveUpdate(UncoverWhenSceneShows);
        _heldLoad = null;
        Uncover();
    }

    static void Uncover()
    {
        if (ActFade) ActFade.Fade(_halfTime, 0, Uncovered, false);
    }

    static void Uncovered()
    {
        if (LoadImage) LoadImage.SetActive(false);
        if (_persistent)
        {
            // Kept only to cross one scene switch: from now on the mask lives and dies with the scene again.
            _persistent = false;
            EngineObject.Destroy(LoadImage);
            LoadImage = null;
            ActFade = null;
        }
        RunAll(_endCalls);
    }

    static void RunAll(List<Action> calls)
    {
        if (calls.Count == 0) return;
        var batch = calls.ToArray();
        calls.Clear();
        foreach (var call in batch) call.InvokeSafe();
    }

    [Template("Prefabs/MaskLoading")]
    static GameObject Build()
    {
        var root = Ui.OverlayCanvas(nameof(MaskLoading), SortingOrder);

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
        fade.Cg = cg;

        // The sun where the loading screen has it, so the boot's cover keeps it in place while the rest fades.
        Disc(mask.rectTransform, "Halo", 560, new Color(1f, 0.96f, 0.75f, 0.35f));
        Disc(mask.rectTransform, "Sun", 400, UiPalette.Sun);

        root.SetActive(false);
        return root;
    }

    static void Disc(RectTransform parent, string name, float size, Color color)
    {
        var go = new GameObject(name);
        go.rectTransform.SetParent(parent, false);
        go.rectTransform.anchoredPosition = new Vector2(0, 430);
        go.rectTransform.sizeDelta = new Vector2(size, size);
        var shape = go.AddComponent<Shape>();
        shape.kind = Shape.Kind.Circle;
        shape.color = color;
        shape.raycastTarget = false;
    }
}
