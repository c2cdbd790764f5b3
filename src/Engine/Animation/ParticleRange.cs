namespace Engine.Animation;

/// <summary>A start setting of a particle: a constant, or a random value between two constants.</summary>
public struct ParticleRange
{
    public float constantMin;
    public float constantMax;

    public ParticleRange(float constant) { constantMin = constantMax = constant; }
    public ParticleRange(float min, float max) { constantMin = min; constantMax = max; }

    /// <summary>The constant value (the larger end of a range).</summary>
    public float constant { get => constantMax; set => constantMin = constantMax = value; }

    public static implicit operator ParticleRange(float v) => new(v);

    public float Evaluate(float random01) => constantMin + (constantMax - constantMin) * random01;
}
