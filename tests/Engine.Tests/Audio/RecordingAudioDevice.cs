/*
 * Implements IAudioDevice in memory so that audio tests can inspect what was asked of it. Play
 * files a Voice under a rising id, and the later calls look that id up and change the record. No
 * time passes here: a voice counts as sounding until it is stopped or paused.
 */
using Engine.Backend;

namespace Engine.Tests.Audio;

/// <summary>An audio device that sounds nothing but remembers every voice and how it was set.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public object Clip = null!;
        public float Volume, Pitch;
        public bool Loop, Paused, Stopped;
    }

    /// <summary>
    /// Entries are never removed by this class, so the count is the number of Play calls, stopped
    /// voices included.
    /// </summary>
    public readonly Dictionary<int, Voice> Voices = new();
    public int ClipsCreated;
    int _next = 1;

    public bool Available => true;
    public string? UnavailableReason => null;

    public object? CreateClip(float[] samples, int channels, int sampleRate)
    {
        ClipsCreated++;
        // A fresh object per call gives each upload its own identity.
        return new object();
    }

    public void DestroyClip(object clip) { }

    public int Play(object clip, float volume, float pitch, bool loop)
    {
        int id = _next++;
        Voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return id;
    }

    /// <summary>
    /// An unknown id is ignored here and in the setters below, and IsPlaying answers false for it.
    /// </summary>
    public void Stop(int voice) { if (Voices.TryGetValue(voice, out var v)) v.Stopped = true; }
    public void SetPaused(int voice, bool paused) { if (Voices.TryGetValue(voice, out var v)) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { if (Voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public bool IsPlaying(int voice) => Voices.TryGetValue(voice, out var v) && !v.Stopped && !v.Paused;

    /// <summary>Ends a voice as if its clip had run out.</summary>
    public void Finish(int voice) => Stop(voice);

    public void Update() { }

    /// <summary>
    /// Evaluated lazily, so each enumeration reads the flags as they are then.
    /// </summary>
    public IEnumerable<Voice> Sounding => Voices.Values.Where(v => !v.Stopped && !v.Paused);
}
