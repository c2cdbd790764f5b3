using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>A short wobble of the scale.</summary>
public class ActionShake : MonoBehaviour
{
    public float ScaleOffset = 0.05f;

    protected override void OnDestroy() => transform.DOKill();
}
