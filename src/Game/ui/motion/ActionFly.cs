using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Flies its element to a world position while shrinking it.</summary>
public class ActionFly : MonoBehaviour
{
    public float Time = 1f;
    public Vector3 EndScale = new(0.3f, 0.3f, 0.3f);

    protected override void OnDestroy() => transform.DOKill();
}
