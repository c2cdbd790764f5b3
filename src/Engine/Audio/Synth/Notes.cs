namespace Engine.Audio.Synth;

/// <summary>Equal-tempered pitches: MIDI note 69 is A4 = 440 Hz.</summary>
public static class Notes
{
    public const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, E6 = 88, G6 = 91;

    static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];

    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public static float Hz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>The <paramref name="step"/>-th note of the major pentatonic scale above <paramref name="root"/>.</summary>
    public static int Pentatonic(int root, int step)
    {
        int octave = Math.DivRem(step, MajorPentatonic.Length, out int degree);
        if (degree < 0) { degree += MajorPentatonic.Length; octave--; }
        return root + 12 * octave + MajorPentatonic[degree];
    }
}
