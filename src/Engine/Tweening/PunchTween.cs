namespace Engine.Tweening;

/// <summary>A push towards <c>punch</c> that springs back, <c>vibrato</c> swings fading out;
/// <c>elasticity</c> (0..1) is how far the swings pass back beyond the start.</summary>
public sealed class PunchTween : OffsetTween
{
    internal Vector3 _punch;
    internal int _vibrato;
    internal float _elasticity;

    internal static PunchTween Create(Vector3 punch, int vibrato, float elasticity)
    {
        var t = TweenPool<PunchTween>.Get();
        t._punch = punch;
        t._vibrato = vibrato < 1 ? 1 : vibrato;
        t._elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    protected override Vector3 Offset(float t)
    {
        float s = MathF.Sin(t * MathF.PI * _vibrato);
        if (s < 0) s *= _elasticity;
        return _punch * (s * (1f - t));
    }

    internal override void ReturnToPool() => TweenPool<PunchTween>.Return(this);

    internal override void Clear()
    {
        base.Clear();
        _punch = default; _vibrato = 0; _elasticity = 0;
    }
}
