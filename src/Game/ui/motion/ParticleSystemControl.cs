using System.Collections;
using Engine;
using Engine.Animation;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Runs an effect to its end: waits the effect's duration, then calls <see cref="endCall"/>; with
/// <see cref="bDestroySelf"/> the element then removes itself. A looping effect has no end, so its wait is over at once.
/// </summary>
public class ParticleSystemControl : MonoBehaviour
{
    public bool bDestroySelf;
    public Action endCall;
    Coroutine _wait;

    protected override void Start() => restartWait();

    /// <summary>Plays the element's particle system, or every one below it when it has none, and waits again.</summary>
    public void Play()
    {
        var own = GetComponent<ParticleSystem>();
        if (own != null) own.Play();
        else foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
        restartWait();
    }

    public void setEndCall(Action callback) => endCall = callback;

    void restartWait()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_wait != null) StopCoroutine(_wait);
        _wait = StartCoroutine(waitForEnd());
    }

    IEnumerator waitForEnd()
    {
        float fMaxLifetime = gameObject.GetParticleDuration(true, false, false);
        Debug.LogFormat("=====fMaxLifetime:{0}", fMaxLifetime);
        if (fMaxLifetime > 0) yield return new WaitForSeconds(fMaxLifetime);
        _wait = null;
        endCall.InvokeSafe();
        if (bDestroySelf && this) Destroy(gameObject);
    }
}
