using System.Collections;
using Engine;
using Engine.UI;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// The loading screen. After the version check reports completion it runs the loading steps, one per
/// frame, filling the bar; the last step loads the main scene.
/// </summary>
public partial class LayerLogin : BaseLayer
{
    public UpdateVersion pUVersion = new();
    public Shape loadProgress;
    public float fMax;
    public float fCur;
    public List<Action> funcs = new();
    public Engine.AsyncOperation asyncOperation;

    protected override void Start()
    {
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
        if (loadProgress) loadProgress.fillAmount = fCur / fMax;
        Debug.LogFormat("Loading: {0}%", (int)MathF.Floor(100f * fCur / fMax));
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
        asyncOperation.allowSceneActivation = true;
        yield return asyncOperation;
    }
}
