/*
 * Holds the two ends of a start colour, which the particle system blends with one random number
 * per particle.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>A start colour: fixed, or a random blend between two colours.</summary>
public struct ParticleColorRange
{
    public Color colorMin;
    public Color colorMax;

    public ParticleColorRange(Color c) { colorMin = colorMax = c; }
    public ParticleColorRange(Color min, Color max) { colorMin = min; colorMax = max; }

    /// <summary>
    /// Reads the max end of a range; setting it makes both ends equal.
    /// </summary>
    public Color color { get => colorMax; set => colorMin = colorMax = value; }

    public static implicit operator ParticleColorRange(Color c) => new(c);

    public Color Evaluate(float random01) => Color.LerpUnclamped(colorMin, colorMax, random01);
}
