/*
 * Imitates playback by time alone: CreateClip keeps a clip's length, Play turns it into a
 * countdown, and Update runs that down and drops finished voices. Available is false, yet clips
 * and voice ids are still handed out so that this timing works.
 */
using Engine.Core;

namespace Engine.Backend;

/// <summary>Silent audio: keeps voice bookkeeping so sources behave, but outputs nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private sealed class Clip { public float Seconds; }
    private sealed class Voice { public float Left; public bool Loop; public bool Paused; }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Starts at 1 because 0 means that nothing plays.
    /// </summary>
    private int _next = 1;

    public NullAudioDevice(string? reason = null) => UnavailableReason = reason;

    public bool Available => false;
    public string? UnavailableReason { get; }

    /// <summary>
    /// 88200 samples in 2 channels at 44100 Hz last 1 s.
    /// </summary>
    public object? CreateClip(float[] samples, int channels, int sampleRate) =>
        new Clip { Seconds = samples.Length / (float)Math.Max(1, channels) / Math.Max(1, sampleRate) };

    public void DestroyClip(object clip) { }

    public int Play(object clip, float volume, float pitch, bool loop)
    {
        var seconds = (clip as Clip)?.Seconds ?? 0f;
        int id = _next++;
        // Pitch 2 halves the time; the floor avoids dividing by zero or a negative pitch.
        _voices[id] = new Voice { Left = seconds / Math.Max(0.01f, pitch), Loop = loop };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    /// <summary>
    /// A paused voice reports false but keeps its entry and remaining time.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update()
    {
        float dt = Time.unscaledDeltaTime;
        // Finished ids are removed after the loop, so the dictionary is not changed while it is
        // enumerated.
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || v.Loop) continue;
            v.Left -= dt;
            if (v.Left <= 0) (done ??= new()).Add(id);
        }
        if (done != null) foreach (var id in done) _voices.Remove(id);
    }
}
