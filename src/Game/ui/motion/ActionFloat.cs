using Engine;
using Engine.Tweening;

namespace Game.UI;

/// <summary>Bobs its element up and down forever.</summary>
public class ActionFloat : MonoBehaviour
{
    public bool isPlay = true;
    public float time = 2f;
    public float height = 25f;
    TweenHandle _tw;

    protected override void Start()
    {
        if (!isPlay) return;
        float y = transform.localPosition.Y;
        play(y + height, time);
    }

    /// <summary>A variant with a random period and direction, moving to the local y <see cref="height"/>.</summary>
    public void actFloat()
    {
        float period = time * EngineRandom.Range(0.8f, 1.3f);
        float sign = EngineRandom.value < 0.5f ? -1 : 1;
        play(sign * height, period);
    }

    void play(float toY, float period)
    {
        stop();
        _tw = transform.DOLocalMoveY(toY, period).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    public void stop()
    {
        _tw.Kill();
        _tw = default;
    }

    protected override void OnDestroy() => stop();
}
