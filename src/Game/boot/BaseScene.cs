using Engine.Core;
using Engine.UI;
using Game.Shell;

namespace Game.Boot;

/// <summary>
/// The scene component on each scene's root: records the active scene, finds the scene's "Canvas"
/// and fits its scaler to the screen's aspect.
/// </summary>
public class BaseScene : MonoBehaviour
{
    public static BaseScene? Ins { get => GameServices.Get<BaseScene>(); set => GameServices.Set(value); }
    public static RectTransform? CanvasTrans;
    public static Canvas? Canvas;

    /// <summary>True when the UI scaler matches the screen width (the board layout reads it).</summary>
    public static bool IsMatchWidth
    {
        get => SceneInfo.IsMatchWidth;
        set => SceneInfo.IsMatchWidth = value;
    }

    public SceneTypes SceneType;

    // The desktop window can be resized at any time; the fit is redone when its shape changes.
    int _fittedWidth, _fittedHeight;

    [GameReset]
    public static void Reset()
    {
        CanvasTrans = null;
        Canvas = null;
        SceneInfo.Reset();
    }

    public static string SceneName => SceneInfo.SceneName;

    public static bool IsScene(SceneTypes mask) => SceneInfo.IsScene(mask);

    protected override void Awake()
    {
        SeedRandom();
        Ins = this;
        var canvasObj = GameObject.Find("Canvas");
        if (canvasObj)
        {
            CanvasTrans = canvasObj.rectTransform;
            Canvas = canvasObj.GetComponent<Canvas>();
        }
        FitScene();
        _fittedWidth = Screen.width;
        _fittedHeight = Screen.height;
    }

    /// <summary>
    /// A seed from the command line makes every scene start from the same draws (replays, bug reports);
    /// without one, each scene load reseeds from the clock.
    /// </summary>
    static void SeedRandom()
    {
        if (EngineHost.Current?.Options.Seed is int seed)
        {
            EngineRandom.InitState(seed);
            GameRandom.Reset(seed);
        }
        else
        {
            EngineRandom.InitState((int)UtcTime.GetTimeStamp());
        }
    }

    protected override void Update()
    {
        if (Screen.width == _fittedWidth && Screen.height == _fittedHeight) return;
        _fittedWidth = Screen.width;
        _fittedHeight = Screen.height;
        FitScene();
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    /// <summary>Wider than the reference: match the height; otherwise (the reference aspect too) match the width.</summary>
    public static void FitScene()
    {
        var scaler = CanvasTrans ? CanvasTrans.gameObject.GetComponent<CanvasScaler>() : null;
        if (scaler == null || Screen.height <= 0 || scaler.referenceResolution.Y <= 0) return;
        float screenAspect = (float)Screen.width / Screen.height;
        float referenceAspect = scaler.referenceResolution.X / scaler.referenceResolution.Y;
        if (screenAspect > referenceAspect)
        {
            scaler.matchWidthOrHeight = 1;
            IsMatchWidth = false;
        }
        else
        {
            scaler.matchWidthOrHeight = 0;
            SceneInfo.Reset();
        }
    }
}
