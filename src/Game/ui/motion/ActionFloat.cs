/*
 * Runs an endless linear yoyo on local Y between the height the element has at Start and Height
 * above it, each way taking Time seconds; the handle lets Stop and OnDestroy end it.
 */
using Engine.Core;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Bobs its element up and down forever.</summary>
public class ActionFloat : MonoBehaviour
{
    public bool IsPlay = true;
    public float Time = 2f;
    public float Height = 25f;
    TweenHandle _tw;

    protected override void Start()
    {
        if (!IsPlay) return;
        float y = transform.localPosition.Y;
        Play(y + Height, Time);
    }

    void Play(float toY, float period)
    {
        Stop();
        _tw = transform.DOLocalMoveY(toY, period).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void Stop()
    {
        _tw.Kill();
        _tw = default;
    }

    protected override void OnDestroy() => Stop();
}
