namespace Engine.Audio.Synth;

/// <summary>
/// One voice of a sound: a waveform (or noise) with an envelope, an optional pitch sweep,
/// vibrato and a filter whose cut-off may sweep too. Times are in seconds, pitches in Hz.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;
    /// <summary>Pitch at the end of the sweep; null keeps the pitch steady.</summary>
    public float? EndFrequency { get; init; }
    /// <summary>Seconds the sweep takes; null spreads it over the whole note.</summary>
    public float? SweepTime { get; init; }
    /// <summary>When the voice starts within the sound.</summary>
    public float Start { get; init; }
    /// <summary>How long the note is held before its release.</summary>
    public float Duration { get; init; } = 0.1f;
    public Envelope Envelope { get; init; } = Envelope.Pluck(0.005f, 0.1f);
    public float Volume { get; init; } = 0.5f;
    public float PulseWidth { get; init; } = 0.5f;
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
    public FilterType? Filter { get; init; }
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Cut-off at the end of the note; null keeps it steady.</summary>
    public float? EndCutoff { get; init; }
    public float Resonance { get; init; } = 0.7071f;
    /// <summary>Noise seed, so noisy voices are the same on every start.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Seconds from the start of the sound until this voice is silent.</summary>
    public float End => Start + Envelope.Length(Duration);
}
