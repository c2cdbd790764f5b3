using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Shell;
using Game.UI;
using Game.Update;

namespace Game.Boot;

/// <summary>
/// The loading screen. After the version check reports completion it runs the loading steps, one per
/// frame; the last step loads the main scene. The bar follows the steps no faster than
/// <see cref="MinShowSeconds"/> from empty to full; the loading mask starts to cover it as it nears the end, so
/// the main scene opens behind the mask just as the bar is full: a fast boot neither flickers nor shows an
/// empty frame between the two scenes, nor waits for the cover after the bar.
/// </summary>
public partial class LayerLogin : BaseLayer
{
    public UpdateVersion PUVersion = new();
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Shape LoadProgress = null!;
    public float FMax;
    public float FCur;
    public List<Action> Funcs = new();
    public Engine.Core.AsyncOperation? AsyncOperation;

    /// <summary>The shortest time from an empty bar to a full one.</summary>
    public const float MinShowSeconds = 0.8f;
    /// <summary>How long the mask takes to cover the loading screen (and, after the switch, to uncover the main scene).</summary>
    public const float CoverSeconds = 0.35f;

    /// <summary>What the bar shows: <see cref="FCur"/> / <see cref="FMax"/>, reached at a steady pace.</summary>
    public float ShownProgress { get; private set; }

    protected override void Start()
    {
        ShownProgress = 0;
        if (LoadProgress) LoadProgress.fillAmount = 0;
        AddProgressFunc(BootSteps.EngineSettings, 1);
        AddProgressFunc(BootSteps.LoadConstants, 1);
        AddProgressFunc(BootSteps.LoadRecords, 1);
        AddProgressFunc(BootSteps.StartAnalytics, 1);
        AddProgressFunc(BootSteps.LoadTables, 1);
        AddProgressFunc(LoadMainScene, 1);
        // Cleared before the routine starts, so a late second completion does nothing.
        PUVersion.OnFinish = () =>
        {
            PUVersion.OnFinish = null;
            StartCoroutine(Loading());
        };
        PUVersion.CheckVersion();
    }

    public void AddProgressFunc(Action callback, float value)
    {
        Funcs.Add(callback);
        FMax += value;
    }

    public void AddProgress()
    {
        FCur += 1;
        Debug.LogFormat("============AddProgressCur: {0} Max: {1}", FCur, FMax);
        ProgreesShow();
    }

    public void ProgreesShow()
    {
        if (FMax <= 0) return;
        Debug.LogFormat("Loading: {0}%", (int)MathF.Floor(100f * FCur / FMax));
    }

    protected override void Update()
    {
        float target = FMax > 0 ? Mathf.Clamp01(FCur / FMax) : 0;
        ShownProgress = Mathf.MoveTowards(ShownProgress, target, Time.unscaledDeltaTime / MinShowSeconds);
        if (LoadProgress) LoadProgress.fillAmount = ShownProgress;
    }

    IEnumerator Loading()
    {
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < Funcs.Count; i++)
        {
            // A failing step is logged and the boot goes on: better a game with a gap than a loading screen forever.
            try { Funcs[i](); }
            catch (Exception e)
            {
                Debug.LogError("LayerLogin: loading step " + (i + 1) + " failed: " + e.Message);
                Debug.LogException(e);
            }
            AddProgress();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    void LoadMainScene() => StartCoroutine(LoadSceneAsync());

    IEnumerator LoadSceneAsync()
    {
        AsyncOperation = SceneManager.LoadSceneAsync(nameof(SceneTypes.main));
        if (AsyncOperation == null) yield break;
        // Held back until the bar is within the cover's time of full; the mask then covers it as it fills (a
        // hair later, so the bar is full when the mask is opaque) and the switch happens under it.
        AsyncOperation.allowSceneActivation = false;
        float coverFrom = 1f - CoverSeconds / MinShowSeconds + 0.03f;
        while (ShownProgress < coverFrom || AsyncOperation.progress < 0.9f) yield return null;
        MaskLoading.CoverSceneLoad(CoverSeconds, AsyncOperation);
        yield return AsyncOperation;
    }
}
