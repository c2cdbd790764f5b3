using System.Collections;
using Engine.Animation;
using Engine.Core;
using Game.Shell;

namespace Game.UI;

/// <summary>
/// Runs an effect to its end: waits the effect's duration, then calls <see cref="EndCall"/>; with
/// <see cref="DestroySelf"/> the element then removes itself. A looping effect has no end, so its wait is over at once.
/// </summary>
public class ParticleSystemControl : MonoBehaviour
{
    public bool DestroySelf;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Action EndCall = null!;
    Coroutine? _wait;

    protected override void Start() => RestartWait();

    /// <summary>Plays the element's particle system, or every one below it when it has none, and waits again.</summary>
    public void Play()
    {
        var own = GetComponent<ParticleSystem>();
        if (own != null) own.Play();
        else foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
        RestartWait();
    }

    public void SetEndCall(Action callback) => EndCall = callback;

    void RestartWait()
    {
        if (!gameObject.activeInHierarchy) return;
        if (_wait != null) StopCoroutine(_wait);
        _wait = StartCoroutine(WaitForEnd());
    }

    IEnumerator WaitForEnd()
    {
        float fMaxLifetime = gameObject.GetParticleDuration(true, false, false);
        Debug.LogFormat("=====fMaxLifetime:{0}", fMaxLifetime);
        if (fMaxLifetime > 0) yield return new WaitForSeconds(fMaxLifetime);
        _wait = null;
        EndCall.InvokeSafe();
        if (DestroySelf && this) Destroy(gameObject);
    }
}
