namespace Engine.Audio.Synth;

/// <summary>
/// ADSR amplitude envelope in seconds. Attack and release use smooth curves and never go below
/// a couple of milliseconds, so a note never starts or stops with a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    const float MinEdge = 0.002f;

    /// <summary>
    /// Fast attack, then falls away with nothing held: plucks, blips, bells. The note rings for its
    /// gate plus <paramref name="decay"/> seconds.
    /// </summary>
    public static Envelope Pluck(float attack, float decay) => new(attack, decay, 0f, decay);

    /// <summary>Rises, holds at full level, then releases.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>How long the envelope sounds for a note held <paramref name="gate"/> seconds.</summary>
    public float Length(float gate) => gate + Math.Max(Release, MinEdge);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Evaluate(float t, float gate)
    {
        if (t < 0f) return 0f;
        float release = Math.Max(Release, MinEdge);
        if (t >= gate)
        {
            float r = (t - gate) / release;
            if (r >= 1f) return 0f;
            // Cosine fall from the level the note had at the gate.
            return Held(gate) * 0.5f * (1f + MathF.Cos(MathF.PI * r));
        }
        return Held(t);
    }

    float Held(float t)
    {
        float attack = Math.Max(Attack, MinEdge);
        if (t < attack)
        {
            float a = t / attack;
            return a * a * (3f - 2f * a);
        }
        t -= attack;
        // No decay stage: the note holds at full level until its gate ends.
        if (Decay <= 0f) return 1f;
        // Exponential fall towards the sustain level; about 99 % of the way after Decay seconds.
        float k = MathF.Exp(-4.6f * t / Decay);
        return Sustain + (1f - Sustain) * k;
    }
}
