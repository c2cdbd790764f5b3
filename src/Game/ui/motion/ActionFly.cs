using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Flies its element to a world position while shrinking it.</summary>
public class ActionFly : MonoBehaviour
{
    public float time = 1f;
    public Vector3 endScale = new(0.3f, 0.3f, 0.3f);

    public void fly(Vector3 tarPos, Action endCall)
    {
        transform.DOKill();
        transform.DOScale(endScale, time);
        transform.DOMove(tarPos, time).OnComplete(endCall);
    }

    protected override void OnDestroy() => transform.DOKill();
}
