using System.Collections;
using Engine;
using Engine.UI;
using Game.Shell;
using Game.UI;
using Game.Update;

namespace Game.Boot;

/// <summary>
/// The loading screen. After the version check reports completion it runs the loading steps, one per
/// frame; the last step loads the main scene. The bar follows the steps no faster than
/// <see cref="MinShowSeconds"/> from empty to full, and the main scene opens behind the loading mask once
/// it is full, so a fast boot neither flickers nor shows an empty frame between the two scenes.
/// </summary>
public partial class LayerLogin : BaseLayer
{
    public UpdateVersion pUVersion = new();
    public Shape loadProgress;
    public float fMax;
    public float fCur;
    public List<Action> funcs = new();
    public Engine.AsyncOperation asyncOperation;

    /// <summary>The shortest time from an empty bar to a full one.</summary>
    public const float MinShowSeconds = 0.8f;
    /// <summary>How long the mask takes to cover the loading screen (and, after the switch, to uncover the main scene).</summary>
    public const float CoverSeconds = 0.35f;

    /// <summary>What the bar shows: <see cref="fCur"/> / <see cref="fMax"/>, reached at a steady pace.</summary>
    public float shownProgress { get; private set; }

    protected override void Start()
    {
        shownProgress = 0;
        if (loadProgress) loadProgress.fillAmount = 0;
        AddProgressFunc(BootSteps.engineSettings, 1);
        AddProgressFunc(BootSteps.loadConstants, 1);
        AddProgressFunc(BootSteps.loadRecords, 1);
        AddProgressFunc(BootSteps.startAnalytics, 1);
        AddProgressFunc(BootSteps.loadTables, 1);
        AddProgressFunc(loadMainScene, 1);
        // Cleared before the routine starts, so a late second completion does nothing.
        pUVersion.func_finish = () =>
        {
            pUVersion.func_finish = null;
            StartCoroutine(loading());
        };
        pUVersion.CheckVersion();
    }

    public void AddProgressFunc(Action callback, float value)
    {
        funcs.Add(callback);
        fMax += value;
    }

    public void AddProgress()
    {
        fCur += 1;
        Debug.LogFormat("============AddProgressCur: {0} Max: {1}", fCur, fMax);
        progreesShow();
    }

    public void progreesShow()
    {
        if (fMax <= 0) return;
        Debug.LogFormat("Loading: {0}%", (int)MathF.Floor(100f * fCur / fMax));
    }

    protected override void Update()
    {
        float target = fMax > 0 ? Mathf.Clamp01(fCur / fMax) : 0;
        shownProgress = Mathf.MoveTowards(shownProgress, target, Time.unscaledDeltaTime / MinShowSeconds);
        if (loadProgress) loadProgress.fillAmount = shownProgress;
    }

    IEnumerator loading()
    {
        yield return WaitForEndOfFrame.Instance;
        for (int i = 0; i < funcs.Count; i++)
        {
            // A failing step is logged and the boot goes on: better a game with a gap than a loading screen forever.
            try { funcs[i](); }
            catch (Exception e)
            {
                Debug.LogError("LayerLogin: loading step " + (i + 1) + " failed: " + e.Message);
                Debug.LogException(e);
            }
            AddProgress();
            yield return WaitForEndOfFrame.Instance;
        }
    }

    void loadMainScene() => StartCoroutine(loadSceneAsync());

    IEnumerator loadSceneAsync()
    {
        asyncOperation = SceneManager.LoadSceneAsync(nameof(SceneTypes.main));
        if (asyncOperation == null) yield break;
        // Held back until the bar is full, then switched under the mask, which uncovers the main scene.
        asyncOperation.allowSceneActivation = false;
        while (shownProgress < 1f || asyncOperation.progress < 0.9f) yield return null;
        MaskLoading.coverSceneLoad(CoverSeconds, asyncOperation);
        yield return asyncOperation;
    }
}
