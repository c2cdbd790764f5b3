using Engine.Backend;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound held in memory: interleaved float samples in -1..1, mono or stereo.
/// The samples are uploaded to the audio device on first play.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] _data;

    /// <summary>Number of sample frames (one per channel each).</summary>
    public int samples { get; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    /// <summary>Interleaved samples; do not change them once the clip has been played.</summary>
    public ReadOnlySpan<float> Data => _data;

    // The device's uploaded copy, and which device it belongs to (tests and restarts make new ones).
    internal object? DeviceHandle;
    internal IAudioDevice? DeviceOwner;

    internal float[] RawData => _data;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count", nameof(data));
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="data"/>.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        return true;
    }
}
