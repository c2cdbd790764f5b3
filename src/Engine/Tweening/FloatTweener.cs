namespace Engine.Tweening;

public sealed class FloatTweener : Tweener<float>
{
    // a·(1−t) + b·t rather than a + (b−a)·t: it gives exactly b at t = 1.
    protected override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    protected override float Add(float a, float b) => a + b;
    protected override float Sub(float a, float b) => a - b;
    protected override float Scale(float a, float k) => a * k;

    internal bool _shortestAngle;

    // Angles in degrees: end moves by whole turns so the tween takes the short way round.
    internal override void AdjustStart()
    {
        if (!_shortestAngle) return;
        float delta = (_end - _start) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        _end = _start + delta;
    }

    internal override void Clear()
    {
        base.Clear();
        _shortestAngle = false;
    }

    internal static FloatTweener Create() => TweenPool<FloatTweener>.Get();
    internal override void ReturnToPool() => TweenPool<FloatTweener>.Return(this);
}
