namespace Engine.Tweening;

/// <summary>Counts an integer (coin counters and the like); values are rounded to the nearest.</summary>
public sealed class IntTweener : Tweener<int>
{
    protected override int Lerp(int a, int b, float t) => t >= 1f ? b : t == 0f ? a : (int)MathF.Round(a + (b - (float)a) * t);
    protected override int Add(int a, int b) => a + b;
    protected override int Sub(int a, int b) => a - b;
    protected override int Scale(int a, float k) => (int)MathF.Round(a * k);

    internal static IntTweener Create() => TweenPool<IntTweener>.Get();
    internal override void ReturnToPool() => TweenPool<IntTweener>.Return(this);
}
