/*
 * Selects the wave a Tone's oscillator is created with, sine by default.
 */
namespace Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
