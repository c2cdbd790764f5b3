/*
 * Tests the synthesiser from its parts up to finished clips: oscillators, noise, envelopes, then
 * SoundBuilder mixes and the note scale. Sound is judged by numbers taken from the samples,
 * chiefly zero crossings for pitch, peak for level and RMS for loudness. Rate matches the 44100 Hz
 * that ToClip reports.
 */
using Engine.Audio.Synth;

namespace Engine.Tests.Audio.Synth;

public class SynthTests
{
    const int Rate = 44100;

    /// <summary>
    /// Counts steps from below zero to zero or above, which a plain periodic wave makes once per
    /// cycle, so over one second the count is the frequency. For -0.2, 0, 0.3 the result is 1, as a
    /// zero counts as already risen.
    /// </summary>
    static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_run_at_their_frequency_within_minus_one_to_one(Waveform wave)
    {
        var osc = new Oscillator(wave, phase: 0.1);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = osc.Next(440, Rate);

        // One second at 440 Hz holds 440 cycles; one either way allows for a crossing falling at
        // the ends of the buffer.
        Assert.InRange(RisingZeroCrossings(samples), 439, 441);
        Assert.InRange(samples.Max(MathF.Abs), 0.9f, 1.1f); // band-limiting may overshoot a little
    }

    [Fact]
    public void Noise_is_repeatable_by_seed_and_differs_between_seeds()
    {
        var a = new NoiseSource(5); var b = new NoiseSource(5); var c = new NoiseSource(6);
        var sa = Enumerable.Range(0, 100).Select(_ => a.Next()).ToArray();
        var sb = Enumerable.Range(0, 100).Select(_ => b.Next()).ToArray();
        var sc = Enumerable.Range(0, 100).Select(_ => c.Next()).ToArray();

        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
        Assert.All(sa, v => Assert.InRange(v, -1f, 1f));
    }

    [Theory]
    [InlineData(0.0f, 0.1f, 0f, 0.1f, 0.05f)]   // shortest attack and release allowed
    [InlineData(0.01f, 0.1f, 0.5f, 0.05f, 0.2f)]
    [InlineData(0.05f, 0f, 1f, 0.1f, 0.1f)]
    public void Envelopes_start_and_end_silent_without_jumps(float a, float d, float s, float r, float gate)
    {
        var env = new Envelope(a, d, s, r);
        float len = env.Length(gate), prev = env.Evaluate(0, gate), maxStep = 0;
        // The cast drops any fraction of a sample, so the extra 2 carries the loop past the end
        // and leaves in prev a value from after the release.
        for (int i = 1; i <= (int)(len * Rate) + 2; i++)
        {
            float v = env.Evaluate(i / (float)Rate, gate);
            maxStep = Math.Max(maxStep, Math.Abs(v - prev));
            prev = v;
        }

        Assert.Equal(0f, env.Evaluate(0, gate));
        Assert.Equal(0f, prev);
        // A straight rise from 0 to 1 must take more than 50 samples, about 1.1 ms, to stay under
        // 0.02 a sample. The first row asks for a zero attack and must still pass, so Envelope
        // can't take that zero literally.
        Assert.True(maxStep < 0.02f, $"envelope jumps by {maxStep} in one sample");
    }

    [Fact]
    public void Builder_mixes_layers_normalises_to_the_peak_and_ends_silent()
    {
        var builder = new SoundBuilder()
            .Add(new Tone { Frequency = 440, Duration = 0.1f, Volume = 2f })
            .Add(new Tone { Wave = Waveform.Noise, Start = 0.05f, Duration = 0.1f, Volume = 3f, Filter = FilterType.LowPass, Cutoff = 800 })
            .Normalize(0.7f);

        var clip = builder.ToClip("layers");
        var data = clip.Data.ToArray();

        Assert.Equal((1, 44100), (clip.channels, clip.frequency));
        Assert.InRange(clip.length, 0.25f, 0.26f); // the noise starts at 0.05 s, is held 0.1 s and released over 0.1 s
        // The layers are louder than full scale at volumes 2 and 3, so a peak of 0.7 shows that
        // the mix is scaled as a whole. The 3 is the number of decimal places compared.
        Assert.Equal(0.7f, data.Max(MathF.Abs), 3);
        Assert.Equal(0f, data[0]);
        Assert.Equal(0f, data[^1]);
    }

    [Fact]
    public void A_pitch_sweep_ends_higher_than_it_starts()
    {
        var data = new SoundBuilder()
            .Add(new Tone { Frequency = 200, EndFrequency = 800, Duration = 0.4f, Envelope = Envelope.Pad(0.01f, 0.01f) })
            .Render();

        // Equal windows from the two ends make the crossing counts directly comparable. Even a
        // linear sweep averages about 275 Hz in the first quarter and 725 Hz in the last, a ratio
        // near 2.6, so the 2.5 below leaves little slack.
        int quarter = data.Length / 4;
        int early = RisingZeroCrossings(data.AsSpan(0, quarter));
        int late = RisingZeroCrossings(data.AsSpan(3 * quarter, quarter));
        Assert.True(late > 2.5 * early, $"early {early}, late {late}");
    }

    [Fact]
    public void A_low_pass_filter_removes_high_tones_and_keeps_low_ones()
    {
        float Rms(float freq)
        {
            var data = new SoundBuilder()
                .Add(new Tone { Wave = Waveform.Sine, Frequency = freq, Duration = 0.2f, Envelope = Envelope.Pad(0.01f, 0.01f),
                    Filter = FilterType.LowPass, Cutoff = 500 })
                .Render();
            return MathF.Sqrt(data.Average(v => v * v));
        }

        // Both tones differ only in frequency. 8000 Hz lies four octaves above the cutoff and must
        // lose at least 26 dB against 100 Hz, which lies below it.
        Assert.True(Rms(8000) < 0.05f * Rms(100));
    }

    [Theory]
    [InlineData(0, 72)]
    [InlineData(1, 74)]
    [InlineData(2, 76)]
    [InlineData(3, 79)]
    [InlineData(4, 81)]
    [InlineData(5, 84)]
    [InlineData(-1, 69)]
    public void Pentatonic_steps_climb_the_major_pentatonic_scale(int step, int note)
    {
        // The scale's offsets are 0, 2, 4, 7, 9, and each five steps add 12. Step -1 must wrap to
        // the top of the octave below, 72 - 12 + 9 = 69, which plain / and % would not give, since
        // C# rounds towards zero.
        Assert.Equal(note, Notes.Pentatonic(Notes.C5, step));
    }
}
