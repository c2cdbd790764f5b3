/*
 * Plays a three-step scale wobble, up, down and back to 1, as one sequence targeted at the
 * transform. Both entry points first kill the tweens on that transform, so a new shake replaces a
 * running one.
 */
using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>A short wobble of the scale.</summary>
public class AT_ActionShake : MonoBehaviour
{
    public float scaleOffset = 0.05f;

    public void shakeXYZ(Action endCall)
    {
        transform.DOKill();
        float up = 1 + scaleOffset, down = 1 - scaleOffset;
        Tweens.Sequence().SetTarget(transform)
            .Append(transform.DOScale(new Vector3(up, up, up), 0.15f))
            .Append(transform.DOScale(new Vector3(down, down, down), 0.1f))
            .Append(transform.DOScale(Vector3.One, 0.1f))
            .OnComplete(endCall);
    }

    public void shake(Action endCall)
    {
        // Only Y wobbles, through 1.05, 0.95 and 1 at the default offset; X and Z hold the values
        // read here.
        transform.DOKill();
        var s = transform.localScale;
        Tweens.Sequence().SetTarget(transform)
            .Append(transform.DOScale(new Vector3(s.X, 1 + scaleOffset, s.Z), 0.15f))
            .Append(transform.DOScale(new Vector3(s.X, 1 - scaleOffset, s.Z), 0.1f))
            .Append(transform.DOScale(new Vector3(s.X, 1, s.Z), 0.1f))
            .OnComplete(endCall);
    }

    protected override void OnDestroy() => transform.DOKill();
}
