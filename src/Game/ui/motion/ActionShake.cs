using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>A short wobble of the scale.</summary>
public class ActionShake : MonoBehaviour
{
    public float ScaleOffset = 0.05f;

    public void ShakeXYZ(Action endCall)
    {
        transform.DOKill();
        float up = 1 + ScaleOffset, down = 1 - ScaleOffset;
        Tweens.Sequence().SetTarget(transform)
            .Append(transform.DOScale(new Vector3(up, up, up), 0.15f))
            .Append(transform.DOScale(new Vector3(down, down, down), 0.1f))
            .Append(transform.DOScale(Vector3.One, 0.1f))
            .OnComplete(endCall);
    }

    public void Shake(Action endCall)
    {
        transform.DOKill();
        var s = transform.localScale;
        Tweens.Sequence().SetTarget(transform)
            .Append(transform.DOScale(new Vector3(s.X, 1 + ScaleOffset, s.Z), 0.15f))
            .Append(transform.DOScale(new Vector3(s.X, 1 - ScaleOffset, s.Z), 0.1f))
            .Append(transform.DOScale(new Vector3(s.X, 1, s.Z), 0.1f))
            .OnComplete(endCall);
    }

    protected override void OnDestroy() => transform.DOKill();
}
