/*
 * Measures the generated effects as raw samples: length, loudness, likeness to each other and
 * rising pitch. The Clips fixture loads them once under a short-lived host and copies the samples
 * out, so the tests share the arrays and need no engine of their own. They only read them, which
 * keeps the tests independent of their order.
 */
using Engine.Assets;
using Engine.Audio;
using Game.Audio;

namespace Game.Tests.audio;

/// <summary>The synthesised effects: present, audible, clean and each its own.</summary>
public class SoundBankTests : IClassFixture<SoundBankTests.Clips>
{
    public sealed class Clips
    {
        public readonly Dictionary<SoundType, float[]> Samples;

        public Clips()
        {
            using var host = new AudioHost();
            // A clip that fails to load becomes an empty array instead of breaking the fixture.
            // Max then throws on it in the test of that one effect, so the failure names the
            // effect.
            Samples = Enum.GetValues<SoundType>().ToDictionary(
                t => t,
                t => Resources.Load<AudioClip>("Audio/" + t)?.Data.ToArray() ?? Array.Empty<float>());
        }
    }

    readonly Clips _clips;

    public SoundBankTests(Clips clips) => _clips = clips;

    /// <summary>
    /// Built from the enumeration, so a new SoundType is tested without a change here.
    /// </summary>
    public static TheoryData<SoundType> AllTypes => new(Enum.GetValues<SoundType>());

    [Theory]
    [MemberData(nameof(AllTypes))]
    public void Every_effect_is_short_audible_unclipped_and_starts_and_ends_silent(SoundType type)
    {
        var s = _clips.Samples[type];
        float seconds = s.Length / 44100f;
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));

        // At 44,100 samples a second this allows 2,205 to 26,460 samples.
        Assert.InRange(seconds, 0.05f, 0.6f);
        Assert.InRange(peak, 0.5f, 0.95f);
        // The peak alone would accept one spike in silence; the root mean square asks for sound
        // across the clip.
        Assert.True(rms > 0.05, $"rms {rms:F3}");
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void No_two_effects_sound_the_same()
    {
        var types = Enum.GetValues<SoundType>();
        // Starting j at i + 1 compares each pair once and never a clip with itself, which would
        // score 1.
        for (int i = 0; i < types.Length; i++)
            for (int j = i + 1; j < types.Length; j++)
            {
                double similarity = Cosine(_clips.Samples[types[i]], _clips.Samples[types[j]]);
                Assert.True(similarity < 0.8, $"{types[i]} and {types[j]} are {similarity:P0} alike");
            }
    }

    [Fact]
    public void The_merge_ladder_climbs_in_pitch()
    {
        var ladder = new[] { SoundType.SFX_Merge_0, SoundType.SFX_Merge_2, SoundType.SFX_Merge_4,
            SoundType.SFX_Merge_6, SoundType.SFX_Merge_8, SoundType.SFX_Merge_10 };

        // The count is for the whole clip, not per second, so length weighs in along with pitch.
        var crossings = ladder.Select(t => RisingZeroCrossings(_clips.Samples[t])).ToArray();

        for (int i = 1; i < crossings.Length; i++)
            Assert.True(crossings[i] > crossings[i - 1], $"step {i + 1} is not higher: {string.Join(", ", crossings)}");
    }

    /// <summary>
    /// Likeness from 0 to 1, with the shorter clip padded with zeros. Volume cancels out, and the
    /// absolute value makes an inverted copy count as the same: {1, 0} and {-1, 0} give 1. A silent
    /// clip gives NaN, which fails the "&lt; 0.8" check.
    /// </summary>
    static double Cosine(float[] a, float[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            double x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            dot += x * y; na += x * x; nb += y * y;
        }
        return Math.Abs(dot) / Math.Sqrt(na * nb);
    }

    /// <summary>
    /// Counts steps from below zero to zero or above: -0.2, 0.3, -0.1, 0 gives 2. A start at zero
    /// is not counted.
    /// </summary>
    static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }
}
