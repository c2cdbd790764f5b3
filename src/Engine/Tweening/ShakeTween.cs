namespace Engine.Tweening;

/// <summary>
/// Jitters around the start: about <c>vibrato</c> random points per second, up to <c>strength</c> on each axis,
/// fading out by default. The points come from a hash of a per-tween seed, so the shake is a pure function of time.
/// </summary>
public sealed class ShakeTween : OffsetTween
{
    internal Vector3 _strength;
    internal int _points;
    internal bool _fadeOut;
    internal uint _seed;
    private static uint s_seedCounter;

    internal static ShakeTween Create(Vector3 strength, int vibrato, bool fadeOut, float duration)
    {
        var t = TweenPool<ShakeTween>.Get();
        t._strength = strength;
        t._points = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0.1f)));
        t._fadeOut = fadeOut;
        // Own counter, not the game's random generator: a shake must not change what the game draws next.
        t._seed = ++s_seedCounter * 0x2545F491u;
        return t;
    }

    protected override Vector3 Offset(float t)
    {
        float x = t * _points;
        int i = (int)x;
        float f = x - i;
        return Vector3.Lerp(Point(i), Point(i + 1), f);
    }

    private Vector3 Point(int i)
    {
        if (i <= 0 || i >= _points) return Vector3.Zero;
        float fade = _fadeOut ? 1f - (float)i / _points : 1f;
        return new Vector3(Noise(i, 0) * _strength.X, Noise(i, 1) * _strength.Y, Noise(i, 2) * _strength.Z) * fade;
    }

    // -1..1 from (seed, index, axis).
    private float Noise(int i, int axis)
    {
        uint h = _seed ^ ((uint)i * 0x9E3779B1u) ^ ((uint)axis * 0x85EBCA77u);
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    internal override void ReturnToPool() => TweenPool<ShakeTween>.Return(this);

    internal override void Clear()
    {
        base.Clear();
        _strength = default; _points = 0; _fadeOut = false; _seed = 0;
    }
}
