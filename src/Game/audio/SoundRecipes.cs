/*
 * Synthesises a finished AudioClip for a given SoundType. Build asks Recipe for the matching
 * recipe method, which returns a SoundBuilder holding layered tones, some with an echo or a filter
 * over the whole mix; Build then normalises that mix and names the clip after the enum member.
 * Volume therefore weighs the layers of one effect against each other and does not set how loud
 * the effect is next to others. The class keeps no mutable state and caches nothing, so the worker
 * tasks started by SoundBank.Register share no data here, and the Lazy there is what stops a clip
 * being built twice.
 */
using Engine.Audio;
using Engine.Audio.Synth;
using Game.Shell;

namespace Game.Audio;

/// <summary>
/// The game's sound effects, synthesised. Every effect is short, starts softly and is normalised
/// below full scale; the merge ladder climbs a major pentatonic scale.
/// </summary>
public static class SoundRecipes
{
    /// <summary>
    /// Target handed to Normalize for every effect. Since it is applied to the finished mix,
    /// raising one tone's Volume shifts the balance inside that effect rather than its final peak.
    /// </summary>
    const float Peak = 0.8f;

    // Merge ladder: C5 D5 E5 G5 A5 C6.
    const int MergeRoot = Notes.C5;

    /// <summary>
    /// Normalising comes last, after the recipe has added its layers, echo and filter, because
    /// those change the peak of the mix. Every call synthesises from scratch, so callers should go
    /// through the registered resource instead of calling this repeatedly.
    /// </summary>
    public static AudioClip Build(SoundType type) =>
        Recipe(type).Normalize(Peak).ToClip(type.ToString());

    /// <summary>Pitch (MIDI note) of a merge-ladder step, 0 to 5.</summary>
    public static int MergeNote(int step) => Notes.Pentatonic(MergeRoot, step);

    /// <summary>
    /// The merge members are numbered in twos while the ladder steps are consecutive, so
    /// SFX_Merge_6 becomes Merge(3), which sounds G5. A value without its own arm falls through to
    /// Tap, so a newly added SoundType plays a tap until it gets an arm here.
    /// </summary>
    static SoundBuilder Recipe(SoundType type) => type switch
    {
        SoundType.SFX_Coin_Collect => Coin(),
        SoundType.SFX_Diamond_Collect => Gem(),
        SoundType.SFX_XP_Collect => Energy(),
        SoundType.SFX_Resource_Collected => RewardFly(),
        SoundType.SFX_Purchase_Successful => Star(),
        SoundType.SFX_Generic_Popup_Close => Whoosh(up: false),
        SoundType.SFX_Generic_Popup_Open => Whoosh(up: true),
        SoundType.SFX_Generic_Tap => Tap(),
        SoundType.SFX_Item_Sell => Sell(),
        SoundType.SFX_Level_Up => LevelUp(),
        SoundType.SFX_Merge_0 => Merge(0),
        SoundType.SFX_Merge_2 => Merge(1),
        SoundType.SFX_Merge_4 => Merge(2),
        SoundType.SFX_Merge_6 => Merge(3),
        SoundType.SFX_Merge_8 => Merge(4),
        SoundType.SFX_Merge_10 => Merge(5),
        SoundType.SFX_Produce => Produce(),
        SoundType.SFX_Producer_Disappear => Poof(),
        SoundType.SFX_Producer_Cooldown_Finished => Ready(),
        SoundType.SFX_Quest_Received => OrderDone(),
        SoundType.SFX_Store_Open => StoreOpen(),
        SoundType.SFX_Tile_Locked => Thud(),
        _ => Tap(),
    };

    // Two bright blips a fourth apart, with an inharmonic partial that makes them ring like metal.
    static SoundBuilder Coin()
    {
        var b = new SoundBuilder();
        // B5 to E6 is five semitones, the fourth that gives the coin its lift. The notes are
        // converted to hertz up front because the partial below is computed as a frequency ratio.
        float[] notes = [Notes.Hz(Notes.B5), Notes.Hz(Notes.E6)];
        for (int i = 0; i < notes.Length; i++)
        {
            // The blips start at 0 and 0.07. The first gate closes at 0.05, before the second blip
            // begins, while the second is held for 0.12 so the sound ends on the higher note.
            float start = i * 0.07f;
            float gate = i == 0 ? 0.05f : 0.12f;
            // The square wave gives the blip its bright body; the low-pass at 6000 trims its upper
            // harmonics so that it does not turn harsh.
            b.Add(new Tone { Wave = Waveform.Square, PulseWidth = 0.3f, Frequency = notes[i], Start = start, Duration = gate,
                Envelope = new Envelope(0.003f, 0.12f, 0.2f, 0.08f), Volume = 0.25f, Filter = FilterType.LowPass, Cutoff = 6000f });
            // 2.76 is deliberately not a whole multiple. For B5, about 988 Hz, it lands near 2726
            // Hz, between the second and third harmonics, which is what the ear takes for metal;
            // rounding it to 3 would make the blip sound like a plain organ tone.
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = notes[i] * 2.76f, Start = start, Duration = gate,
                Envelope = Envelope.Pluck(0.002f, 0.15f), Volume = 0.18f });
            // A sine on the note itself carries the pitch. It is the strongest of the three
            // layers, so the metallic partial colours the note without hiding it.
            b.Add(new Tone { Wave = Waveform.Sine, Frequency = notes[i], Start = start, Duration = gate,
                Envelope = new Envelope(0.003f, 0.2f, 0.3f, 0.1f), Volume = 0.35f });
        }
        // The echo is applied to the whole builder after the loop, so it repeats both blips with
        // all their layers.
        return b.Echo(0.06f, 0.3f, 0.25f, 2);
    }

    // Glassy shimmer: high sine partials that enter one after another and beat slightly.
    static SoundBuilder Gem()
    {
        var b = new SoundBuilder();
        // Notes are MIDI numbers here, so adding 12 raises one by an octave: the run is E6, G6,
        // C7, E7.
        int[] notes = [Notes.E6, Notes.G6, Notes.C6 + 12, Notes.E6 + 12];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Notes.Hz(notes[i]);
            // Entries fall at 0, 0.045, 0.09 and 0.135. The spacing is a little longer than the
            // 0.04 gate, so only the plucked tails overlap and the notes still read as a run.
            float start = i * 0.045f;
            b.Add(new Tone { Frequency = f, Start = start, Duration = 0.04f, Envelope = Envelope.Pluck(0.004f, 0.24f),
                Volume = 0.3f, VibratoRate = 7f, VibratoDepth = 0.08f });
            // A copy 0.3 % sharp beats against the main tone at the difference of the two
            // frequencies: about 4 times a second for E6 (1319 Hz) and about 8 for E7. A larger
            // ratio would beat faster and start to sound out of tune.
            b.Add(new Tone { Frequency = f * 1.003f, Start = start, Duration = 0.04f, Envelope = Envelope.Pluck(0.004f, 0.2f),
                Volume = 0.18f });
            // Close to the third harmonic but slightly off it, and both the shortest and the
            // quietest layer, so it adds a glint to the attack only. For E7 it already reaches
            // about 7900 Hz, which leaves little room for higher notes.
            b.Add(new Tone { Frequency = f * 3.01f, Start = start, Duration = 0.02f, Envelope = Envelope.Pluck(0.002f, 0.08f),
                Volume = 0.06f });
        }
        return b.Echo(0.08f, 0.35f, 0.3f, 2);
    }

    // Energy: a quick electric zip upwards.
    static SoundBuilder Energy() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 220f, EndFrequency = 880f, SweepTime = 0.16f, Duration = 0.14f,
            Envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.08f), Volume = 0.35f,
            Filter = FilterType.LowPass, Cutoff = 900f, EndCutoff = 5000f, Resonance = 2.5f })
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 440f, EndFrequency = 1760f, SweepTime = 0.16f, Duration = 0.14f,
            Envelope = new Envelope(0.01f, 0.1f, 0.6f, 0.08f), Volume = 0.3f })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = Notes.Hz(Notes.A5 + 12), Start = 0.16f, Duration = 0.03f,
            Envelope = Envelope.Pluck(0.003f, 0.1f), Volume = 0.2f });

    // A reward taking off: airy rise ending in a tiny sparkle.
    static SoundBuilder RewardFly() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.16f, Envelope = new Envelope(0.08f, 0.05f, 0.7f, 0.08f), Volume = 0.5f,
            Filter = FilterType.BandPass, Cutoff = 900f, EndCutoff = 5000f, Resonance = 1.5f, Seed = 11 })
        .Add(new Tone { Frequency = Notes.Hz(Notes.G6), Start = 0.17f, Duration = 0.03f, Envelope = Envelope.Pluck(0.003f, 0.12f), Volume = 0.25f })
        .Add(new Tone { Frequency = Notes.Hz(Notes.D6 + 12), Start = 0.2f, Duration = 0.03f, Envelope = Envelope.Pluck(0.003f, 0.1f), Volume = 0.15f });

    // Stars: a two-note chime, rising a fourth.
    static SoundBuilder Star()
    {
        var b = new SoundBuilder();
        // A5 + 12 is A6, five semitones above E6.
        int[] notes = [Notes.E6, Notes.A5 + 12];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Notes.Hz(notes[i]);
            float start = i * 0.09f;
            b.Add(new Tone { Wave = Waveform.Triangle, Frequency = f, Start = start, Duration = 0.05f, Envelope = Envelope.Pluck(0.004f, 0.22f), Volume = 0.35f });
            // An octave above the main tone, with a shorter pluck and about a third of its volume:
            // it brightens the start of the note and is gone before the triangle fades.
            b.Add(new Tone { Frequency = f * 2f, Start = start, Duration = 0.03f, Envelope = Envelope.Pluck(0.003f, 0.12f), Volume = 0.12f });
        }
        return b.Echo(0.07f, 0.3f, 0.25f, 2);
    }

    // Dialogs: band-passed air that sweeps up (open) or down (close) over a soft sine glide.
    static SoundBuilder Whoosh(bool up)
    {
        // The two ends of the noise filter's sweep. The up flag swaps the start and end of both
        // this sweep and the tone's glide, so closing mirrors opening: 500 to 3200 with 330 to 660
        // when opening, the reverse when closing. Change both layers together or they will move
        // against each other.
        float lo = 500f, hi = 3200f;
        return new SoundBuilder()
            .Add(new Tone { Wave = Waveform.Noise, Duration = 0.12f, Envelope = new Envelope(0.06f, 0.04f, 0.7f, 0.08f), Volume = 0.55f,
                Filter = FilterType.BandPass, Cutoff = up ? lo : hi, EndCutoff = up ? hi : lo, Resonance = 2.5f, Seed = up ? 21u : 22u })
            .Add(new Tone { Frequency = up ? 330f : 660f, EndFrequency = up ? 660f : 330f, Duration = 0.1f,
                Envelope = new Envelope(0.04f, 0.05f, 0.5f, 0.07f), Volume = 0.2f })
            .Filter(FilterType.LowPass, 6000f); // keeps the air soft, no hiss on top
    }

    // A short, soft click: a tiny falling blip with a touch of noise.
    static SoundBuilder Tap() => new SoundBuilder()
        .Add(new Tone { Frequency = 1400f, EndFrequency = 700f, SweepTime = 0.03f, Duration = 0.015f,
            Envelope = Envelope.Pluck(0.002f, 0.035f), Volume = 0.5f })
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.005f, Envelope = Envelope.Pluck(0.001f, 0.01f), Volume = 0.12f,
            Filter = FilterType.HighPass, Cutoff = 3000f, Seed = 7 });

    // Selling: a coin drop falling a fifth, then a soft low confirmation.
    static SoundBuilder Sell()
    {
        var b = new SoundBuilder();
        // G5 + 12 is G6, and C6 lies seven semitones below it, which is the falling fifth.
        float[] notes = [Notes.Hz(Notes.G5 + 12), Notes.Hz(Notes.C6)];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.06f;
            b.Add(new Tone { Wave = Waveform.Triangle, Frequency = notes[i], Start = start, Duration = 0.04f,
                Envelope = Envelope.Pluck(0.003f, 0.12f), Volume = 0.35f });
            // As in Coin, a ratio that is not a whole number gives the metallic ring; here it is
            // quieter and shorter than the note it colours.
            b.Add(new Tone { Frequency = notes[i] * 2.4f, Start = start, Duration = 0.02f,
                Envelope = Envelope.Pluck(0.002f, 0.06f), Volume = 0.1f });
        }
        // Enters at 0.13, after the second coin note's gate has closed at 0.06 + 0.04 = 0.10. C5
        // is an octave below that note, so it settles the phrase instead of adding a new pitch.
        b.Add(new Tone { Frequency = Notes.Hz(Notes.C5), Start = 0.13f, Duration = 0.05f, Envelope = Envelope.Pluck(0.005f, 0.15f), Volume = 0.3f });
        return b;
    }

    // Level up: a rising major arpeggio whose last note rings.
    static SoundBuilder LevelUp()
    {
        var b = new SoundBuilder();
        int[] notes = [Notes.C5, Notes.E5, Notes.G5, Notes.C6];
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note gets a long gate, a sustained envelope and vibrato; the earlier ones
            // are short plucks. Taking this from the array length keeps the ending right if notes
            // are added or removed.
            bool last = i == notes.Length - 1;
            float f = Notes.Hz(notes[i]);
            // The notes start at 0, 0.075, 0.15 and 0.225. With a gate of 0.06, each early note
            // closes just before the next one begins.
            float start = i * 0.075f;
            float gate = last ? 0.14f : 0.06f;
            var env = last ? new Envelope(0.006f, 0.2f, 0.4f, 0.12f) : Envelope.Pluck(0.005f, 0.12f);
            b.Add(new Tone { Wave = Waveform.Triangle, Frequency = f, Start = start, Duration = gate, Envelope = env, Volume = 0.35f,
                VibratoRate = last ? 6f : 0f, VibratoDepth = last ? 0.1f : 0f });
            // A quiet, low-passed square an octave up adds brass-like edge. It shares the note's
            // envelope but is gated at 60 % of its length, 0.036 for the early notes and 0.084 for
            // the last, so the triangle is left to ring alone.
            b.Add(new Tone { Wave = Waveform.Square, PulseWidth = 0.25f, Frequency = f * 2f, Start = start, Duration = gate * 0.6f,
                Envelope = env, Volume = 0.08f, Filter = FilterType.LowPass, Cutoff = 4000f });
        }
        return b.Echo(0.09f, 0.25f, 0.2f, 1);
    }

    // Merge: a round "bloop" that glides up into the ladder note, with a soft pop at its start.
    static SoundBuilder Merge(int step)
    {
        // Kept as a MIDI note because the glide below starts a fixed number of semitones under it,
        // whatever the step.
        int note = MergeNote(step);
        float f = Notes.Hz(note);
        // The glide begins five semitones below the target: for step 0 it runs from G4 (392 Hz) to
        // C5 (523 Hz). It arrives at 0.05, inside the 0.08 gate, so the ladder pitch is heard
        // before the release. The octave layer enters at 0.04, just as the glide lands, and the
        // seed runs from 31 to 36 so that the steps do not share one noise burst.
        return new SoundBuilder()
            .Add(new Tone { Frequency = Notes.Hz(note - 5), EndFrequency = f, SweepTime = 0.05f, Duration = 0.08f,
                Envelope = new Envelope(0.004f, 0.12f, 0.3f, 0.1f), Volume = 0.5f })
            .Add(new Tone { Wave = Waveform.Triangle, Frequency = f * 2f, Start = 0.04f, Duration = 0.05f,
                Envelope = Envelope.Pluck(0.004f, 0.14f), Volume = 0.18f })
            .Add(new Tone { Wave = Waveform.Noise, Duration = 0.01f, Envelope = Envelope.Pluck(0.002f, 0.02f), Volume = 0.15f,
                Filter = FilterType.BandPass, Cutoff = 1800f, Resonance = 1.2f, Seed = (uint)(31 + step) });
    }

    // A generator pops out an item: a bubbly upward pop.
    static SoundBuilder Produce() => new SoundBuilder()
        .Add(new Tone { Frequency = 260f, EndFrequency = 780f, SweepTime = 0.07f, Duration = 0.06f,
            Envelope = new Envelope(0.003f, 0.08f, 0.2f, 0.05f), Volume = 0.5f })
        .Add(new Tone { Wave = Waveform.Triangle, Frequency = 1040f, Start = 0.06f, Duration = 0.02f,
            Envelope = Envelope.Pluck(0.002f, 0.05f), Volume = 0.15f });

    // A used-up generator vanishes: a falling puff of air and tone.
    static SoundBuilder Poof() => new SoundBuilder()
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.18f, Envelope = new Envelope(0.01f, 0.15f, 0.3f, 0.15f), Volume = 0.55f,
            Filter = FilterType.LowPass, Cutoff = 3000f, EndCutoff = 300f, Resonance = 1f, Seed = 41 })
        .Add(new Tone { Frequency = 520f, EndFrequency = 160f, Duration = 0.2f,
            Envelope = new Envelope(0.01f, 0.15f, 0.4f, 0.12f), Volume = 0.3f });

    // A generator is ready again: a bell-like open fifth.
    static SoundBuilder Ready()
    {
        var b = new SoundBuilder();
        // No Start is set, so G5 and D6, seven semitones apart, sound together as a chord and
        // their order here does not matter.
        foreach (int note in new[] { Notes.G5, Notes.D6 })
        {
            float f = Notes.Hz(note);
            b.Add(new Tone { Frequency = f, Duration = 0.05f, Envelope = Envelope.Pluck(0.004f, 0.3f), Volume = 0.3f });
            // Slightly sharp of the octave, about 1576 Hz instead of 1568 for G5, with a shorter
            // decay, which gives the strike its bell-like colour.
            b.Add(new Tone { Frequency = f * 2.01f, Duration = 0.03f, Envelope = Envelope.Pluck(0.003f, 0.15f), Volume = 0.1f });
        }
        return b;
    }

    // An order handed in: a cheerful three-note "ta-da".
    static SoundBuilder OrderDone()
    {
        var b = new SoundBuilder();
        int[] notes = [Notes.G5, Notes.C6, Notes.E6];
        // Holds one start per entry of notes; the loop indexes both arrays, so they must stay the
        // same length.
        float[] starts = [0f, 0.08f, 0.16f];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float f = Notes.Hz(notes[i]);
            b.Add(new Tone { Wave = Waveform.Triangle, Frequency = f, Start = starts[i], Duration = last ? 0.14f : 0.05f,
                Envelope = last ? new Envelope(0.005f, 0.15f, 0.45f, 0.12f) : Envelope.Pluck(0.004f, 0.1f), Volume = 0.35f });
            // The same note an octave lower gives the fanfare some weight. Its gate is a little
            // shorter than the main tone's, so the melody is what remains at the end.
            b.Add(new Tone { Frequency = f / 2f, Start = starts[i], Duration = last ? 0.12f : 0.04f,
                Envelope = Envelope.Pluck(0.005f, 0.15f), Volume = 0.2f });
        }
        return b.Echo(0.08f, 0.25f, 0.2f, 1);
    }

    // The store: an airy rise that opens onto a sparkling major chord.
    static SoundBuilder StoreOpen()
    {
        // The noise gate closes at 0.1 and the chord begins at 0.11, so the rise leads into the
        // chord rather than covering it.
        var b = new SoundBuilder()
            .Add(new Tone { Wave = Waveform.Noise, Duration = 0.1f, Envelope = new Envelope(0.05f, 0.04f, 0.6f, 0.06f), Volume = 0.4f,
                Filter = FilterType.BandPass, Cutoff = 700f, EndCutoff = 4000f, Resonance = 1.2f, Seed = 51 });
        int[] chord = [Notes.C6, Notes.E6, Notes.G6];
        // The chord notes enter at 0.11, 0.13 and 0.15, close enough to be heard as one strummed
        // chord and not as a melody.
        for (int i = 0; i < chord.Length; i++)
            b.Add(new Tone { Frequency = Notes.Hz(chord[i]), Start = 0.11f + i * 0.02f, Duration = 0.05f,
                Envelope = Envelope.Pluck(0.004f, 0.25f), Volume = 0.22f, VibratoRate = 6f, VibratoDepth = 0.06f });
        return b.Echo(0.07f, 0.3f, 0.25f, 2);
    }

    // Refusal: a low, dull thud, filtered so it has no edge.
    static SoundBuilder Thud() => new SoundBuilder()
        .Add(new Tone { Frequency = 150f, EndFrequency = 70f, SweepTime = 0.12f, Duration = 0.08f,
            Envelope = new Envelope(0.004f, 0.1f, 0.3f, 0.08f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Square, Frequency = 110f, EndFrequency = 80f, Duration = 0.05f,
            Envelope = Envelope.Pluck(0.004f, 0.08f), Volume = 0.2f, Filter = FilterType.LowPass, Cutoff = 400f })
        .Add(new Tone { Wave = Waveform.Noise, Duration = 0.02f, Envelope = Envelope.Pluck(0.002f, 0.04f), Volume = 0.2f,
            Filter = FilterType.LowPass, Cutoff = 500f, Seed = 61 });
}
