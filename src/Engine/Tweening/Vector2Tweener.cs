namespace Engine.Tweening;

public sealed class Vector2Tweener : Tweener<Vector2>
{
    // a·(1−t) + b·t rather than a + (b−a)·t: it gives exactly b at t = 1.
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    protected override Vector2 Scale(Vector2 a, float k) => a * k;

    internal static Vector2Tweener Create() => TweenPool<Vector2Tweener>.Get();
    internal override void ReturnToPool() => TweenPool<Vector2Tweener>.Return(this);
}
