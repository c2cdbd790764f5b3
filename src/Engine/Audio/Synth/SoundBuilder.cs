/*
 * Collects tones and effects through chainable calls and computes nothing until Render runs.
 * Render sizes a buffer from Length, mixes each tone into it by addition, then runs the effect
 * delegates in the order they were added. After that come normalising, gain, the soft clip and the
 * edge fades, so each of these stages works on what the stage before left in the buffer. Echo also
 * raises _tail, which Length reads, so the room for the repeats is there before its delegate runs.
 */
namespace Engine.Audio.Synth;

/// <summary>
/// Builds a mono clip from layered <see cref="Tone"/>s, then applies effects in the order added.
/// Meant for start-up: it allocates freely.
/// </summary>
public sealed class SoundBuilder
{
    public const int DefaultSampleRate = 44100;

    // Short fades at both ends of every clip: a sample that starts or stops away from zero clicks.
    const float EdgeFadeIn = 0.001f;
    const float EdgeFadeOut = 0.004f;

    readonly List<Tone> _tones = new();
    readonly List<Action<float[]>> _effects = new();
    /// <summary>
    /// Longest echo tail in seconds; several echoes share it by maximum and do not add up.
    /// </summary>
    float _tail;
    /// <summary>
    /// Null means the clip is left at the level it was mixed at.
    /// </summary>
    float? _peak;
    float _gain = 1f;

    public int SampleRate { get; }

    public SoundBuilder(int sampleRate = DefaultSampleRate) => SampleRate = sampleRate;

    public SoundBuilder Add(Tone tone)
    {
        _tones.Add(tone);
        return this;
    }

    public SoundBuilder Add(IEnumerable<Tone> tones)
    {
        _tones.AddRange(tones);
        return this;
    }

    /// <summary>Feedback echo; lengthens the sound by its audible tail.</summary>
    public SoundBuilder Echo(float delay, float feedback, float mix, int repeats = 3)
    {
        // Feedback stays below 1 so that every trip round the delay comes back quieter.
        feedback = Math.Clamp(feedback, 0f, 0.9f);
        // The repeats argument sizes this tail only: a delay of 0.2 s with 3 repeats adds 0.6 s.
        // The echo itself runs on to the end of the buffer.
        _tail = Math.Max(_tail, delay * repeats);
        _effects.Add(buffer =>
        {
            // At least one sample, so that the loop below reads a wet value already computed.
            int d = Math.Max(1, (int)(delay * SampleRate));
            // The wet signal is finished before any of it is mixed in, since the loop must read
            // the dry buffer. With feedback 0.5, a single sample of 1 returns as 0.5, 0.25 and
            // 0.125 at d, 2d and 3d, each then scaled by mix.
            var wet = new float[buffer.Length];
            for (int i = d; i < buffer.Length; i++)
                wet[i] = (buffer[i - d] + wet[i - d]) * feedback;
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] += wet[i] * mix;
        });
        return this;
    }

    public SoundBuilder Filter(FilterType type, float cutoff, float q = 0.7071f)
    {
        _effects.Add(buffer =>
        {
            // Created inside the delegate, so each render starts with a new filter.
            var f = new Biquad(type, cutoff, SampleRate, q);
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] = f.Process(buffer[i]);
        });
        return this;
    }

    /// <summary>Scales the finished sound so its loudest sample is <paramref name="peak"/>.</summary>
    public SoundBuilder Normalize(float peak = 0.8f)
    {
        _peak = Math.Clamp(peak, 0.01f, 0.99f);
        return this;
    }

    public SoundBuilder Gain(float gain)
    {
        _gain = gain;
        return this;
    }

    /// <summary>Length in seconds of the rendered sound.</summary>
    public float Length
    {
        get
        {
            // With no tones the length is just the tail plus the closing fade. A tone ending at
            // 0.25 s without echo gives 0.254 s, which Render rounds up to 11202 samples at 44100
            // Hz.
            float end = 0f;
            foreach (var t in _tones) end = Math.Max(end, t.End);
            return end + _tail + EdgeFadeOut;
        }
    }

    public float[] Render()
    {
        var buffer = new float[Math.Max(1, (int)MathF.Ceiling(Length * SampleRate))];
        foreach (var tone in _tones)
            Mix(tone, buffer);
        foreach (var effect in _effects)
            effect(buffer);

        if (_peak is float peak)
        {
            float max = Peak(buffer);
            // A silent buffer is left alone, which avoids dividing by zero.
            if (max > 1e-6f) Scale(buffer, peak / max);
        }
        // Gain acts on the normalised level: peak 0.8 with gain 1.5 gives 1.2, which the clip
        // below brings to about 0.83.
        if (_gain != 1f) Scale(buffer, _gain);

        // Soft clip as a last guard; with normalisation below 1 it never engages.
        for (int i = 0; i < buffer.Length; i++)
            if (MathF.Abs(buffer[i]) > 0.99f) buffer[i] = MathF.Tanh(buffer[i]);

        FadeEdges(buffer);
        return buffer;
    }

    public AudioClip ToClip(string name) => new(name, Render(), 1, SampleRate);

    void Mix(Tone tone, float[] buffer)
    {
        int start = (int)(tone.Start * SampleRate);
        int count = (int)(tone.Envelope.Length(tone.Duration) * SampleRate);
        var osc = new Oscillator(tone.Wave, tone.PulseWidth, seed: tone.Seed);
        var filter = tone.Filter is FilterType ft ? new Biquad(ft, tone.Cutoff, SampleRate, tone.Resonance) : default;
        bool filtered = tone.Filter.HasValue;
        bool cutoffSweeps = filtered && tone.EndCutoff.HasValue;
        // The floor of 0.0001 s keeps the divisions by these times finite for an envelope of no
        // length.
        float sweepTime = Math.Max(tone.SweepTime ?? tone.Envelope.Length(tone.Duration), 1e-4f);
        float totalTime = Math.Max(tone.Envelope.Length(tone.Duration), 1e-4f);

        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= buffer.Length) break;
            if (at < 0) continue;
            float t = i / (float)SampleRate;

            double freq = tone.Frequency;
            if (tone.EndFrequency is float endF && tone.Frequency > 0 && endF > 0)
            {
                // Exponential glide: equal musical steps per unit time.
                float s = Math.Min(t / sweepTime, 1f);
                // From 440 to 880 Hz over 0.2 s, the pitch at 0.1 s is about 622 Hz; past the
                // sweep time s stays at 1 and holds the end pitch. The ratio needs both pitches
                // above zero.
                freq = tone.Frequency * Math.Pow(endF / tone.Frequency, s);
            }
            if (tone.VibratoDepth > 0 && tone.VibratoRate > 0)
                freq *= Math.Pow(2, tone.VibratoDepth / 12.0 * Math.Sin(2 * Math.PI * tone.VibratoRate * t));

            float sample = osc.Next(freq, SampleRate);
            if (filtered)
            {
                // The cut-off moves on every 16th sample, about every 0.36 ms at 44100 Hz,
                // starting with the first.
                if (cutoffSweeps && (i & 15) == 0)
                {
                    // This sweep spans the whole envelope; SweepTime shapes the pitch alone.
                    float s = Math.Min(t / totalTime, 1f);
                    filter.SetCutoff(tone.Cutoff * MathF.Pow(tone.EndCutoff!.Value / tone.Cutoff, s), SampleRate);
                }
                sample = filter.Process(sample);
            }
            buffer[at] += sample * tone.Envelope.Evaluate(t, tone.Duration) * tone.Volume;
        }
    }

    /// <summary>
    /// Runs last so that no later step changes the faded ends. At 44100 Hz the fades cover 44 and
    /// 176 samples, capped at the buffer length.
    /// </summary>
    void FadeEdges(float[] buffer)
    {
        int fadeIn = Math.Min(buffer.Length, (int)(EdgeFadeIn * SampleRate));
        for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
        int fadeOut = Math.Min(buffer.Length, (int)(EdgeFadeOut * SampleRate));
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
    }

    static float Peak(float[] buffer)
    {
        float max = 0f;
        foreach (float v in buffer) max = Math.Max(max, MathF.Abs(v));
        return max;
    }

    static void Scale(float[] buffer, float k)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }
}
