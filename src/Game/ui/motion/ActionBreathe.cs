/*
 * Pulses the scale by running one of three step tables as a tween sequence. Add reuses or attaches
 * the component and calls Play, which stops the current sequence before building the next, so _seq
 * holds the one handle that Stop has to kill. The steps are absolute scales, so an element resting
 * at another scale is drawn to 1.
 */
using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Scale pulses: 1 slow, 2 double, anything else quick; repeated count times (-1 forever).</summary>
public class ActionBreathe : MonoBehaviour
{
    public bool IsStartPlay;
    TweenHandle _seq;

    public static ActionBreathe? Add(Transform trans, int tp, int count)
    {
        if (trans == null) return null;
        var b = trans.gameObject.GetOrAddComponent<ActionBreathe>();
        b.Play(tp, count);
        return b;
    }

    public static void Remove(Transform trans)
    {
        var b = trans?.gameObject.GetComponent<ActionBreathe>();
        if (b != null) b.Stop();
        // Stop only kills the sequence, which may be halfway through a pulse, so the resting scale
        // is put back here.
        if (trans != null) trans.localScale = Vector3.One;
    }

    static readonly (float scale, float time)[] Quick = { (1.1f, 0.1f), (0.9f, 0.1f), (1.0f, 0.05f) };
    /// <summary>
    /// The times add up to 2 seconds a loop; ending on 1.0 lets the restart begin from the resting
    /// scale.
    /// </summary>
    static readonly (float scale, float time)[] Slow =
        { (1.1f, 1.2f), (0.8f, 0.1f), (1.0f, 0.2f), (0.9f, 0.1f), (1.0f, 0.2f), (0.95f, 0.1f), (1.0f, 0.1f) };
    static readonly (float scale, float time)[] Double =
        { (1.1f, 0.4f), (0.9f, 0.4f), (1.1f, 0.4f), (0.9f, 0.4f), (1.1f, 0.4f), (1.0f, 0.2f) };

    protected override void Start()
    {
        if (IsStartPlay) Play(0, -1);
    }

    public void Play(int tp, int count)
    {
        Stop();
        var steps = tp switch { 1 => Slow, 2 => Double, _ => Quick };
        var seq = Tweens.Sequence().SetTarget(transform);
        _seq = seq;
        // The wait comes once, before the first run, not before every loop.
        if (count != 1) seq.SetDelay(1f);
        foreach (var (scale, time) in steps) seq.Append(transform.DOScale(new Vector3(scale, scale, scale), time).SetEase(Ease.Linear));
        seq.SetLoops(count, LoopType.Restart);
    }

    public void Stop()
    {
        _seq.Kill();
        _seq = default;
    }

    protected override void OnDestroy() => Stop();
}
