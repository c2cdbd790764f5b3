namespace Engine.Tweening;

public sealed class Vector3Tweener : Tweener<Vector3>
{
    // a·(1−t) + b·t rather than a + (b−a)·t: it gives exactly b at t = 1.
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    protected override Vector3 Scale(Vector3 a, float k) => a * k;

    internal static Vector3Tweener Create() => TweenPool<Vector3Tweener>.Get();
    internal override void ReturnToPool() => TweenPool<Vector3Tweener>.Return(this);
}
