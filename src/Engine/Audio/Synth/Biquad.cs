/*
 * Filters a sample stream one value at a time. SetCutoff derives the coefficients, and Process
 * combines them with the last two inputs and outputs. That history lives in the struct, so each
 * stream needs its own instance.
 */
namespace Engine.Audio.Synth;

public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>A second-order filter (RBJ cookbook). Cut-off may change while running for sweeps.</summary>
public struct Biquad
{
    readonly FilterType _type;
    readonly float _q;
    float _b0, _b1, _b2, _a1, _a2;
    float _x1, _x2, _y1, _y2;

    public Biquad(FilterType type, float cutoff, int sampleRate, float q = 0.7071f)
    {
        _type = type;
        _q = Math.Max(q, 0.1f);
        _b0 = _b1 = _b2 = _a1 = _a2 = 0;
        _x1 = _x2 = _y1 = _y2 = 0;
        SetCutoff(cutoff, sampleRate);
    }

    /// <summary>
    /// Leaves the sample history untouched, so a sweep continues without a restart.
    /// </summary>
    public void SetCutoff(float cutoff, int sampleRate)
    {
        // Keeps the cut-off below half the sample rate; at 48000 Hz the ceiling is 21600 Hz.
        float f = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * _q);
        double b0, b1, b2;
        switch (_type)
        {
            case FilterType.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            case FilterType.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
        }
        double a0 = 1 + alpha;
        _b0 = (float)(b0 / a0); _b1 = (float)(b1 / a0); _b2 = (float)(b2 / a0);
        _a1 = (float)(-2 * cos / a0); _a2 = (float)((1 - alpha) / a0);
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first; reversed, both would hold the newest sample.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
