namespace Engine.Audio.Synth;

/// <summary>
/// A phase-accumulating oscillator. Square and saw are band-limited with PolyBLEP so high notes
/// do not alias into harsh buzzing.
/// </summary>
public struct Oscillator
{
    readonly Waveform _wave;
    readonly float _pulseWidth;
    double _phase;
    NoiseSource _noise;

    public Oscillator(Waveform wave, float pulseWidth = 0.5f, double phase = 0, uint seed = 1)
    {
        _wave = wave;
        _pulseWidth = Math.Clamp(pulseWidth, 0.05f, 0.95f);
        _phase = phase - Math.Floor(phase);
        _noise = new NoiseSource(seed);
    }

    /// <summary>Next sample at <paramref name="frequency"/> Hz for a stream at <paramref name="sampleRate"/>.</summary>
    public float Next(double frequency, int sampleRate)
    {
        double dt = frequency / sampleRate;
        double p = _phase;
        float value = _wave switch
        {
            Waveform.Sine => (float)Math.Sin(2 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1 - PolyBlep(p, dt)),
            Waveform.Square => Square(p, dt),
            _ => _noise.Next(),
        };
        _phase = p + dt;
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        return value;
    }

    float Square(double p, double dt)
    {
        double v = p < _pulseWidth ? 1 : -1;
        v += PolyBlep(p, dt);
        double q = p - _pulseWidth;
        if (q < 0) q += 1;
        v -= PolyBlep(q, dt);
        return (float)v;
    }

    // Smooths the step of a discontinuity that falls within one sample of phase 0.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
