/*
 * Plays clips through raylib, or hands every call to a silent device when the constructor finds no
 * usable output. CreateClip uploads samples, Play makes an alias of that sound and files it under
 * an integer id, and the other voice calls look the id up and ignore one they don't know. Update
 * has to be called regularly: it restarts looping voices and releases those that have ended.
 * Aliases are unloaded before the sound or device they depend on.
 */
using Engine.Backend;
using Engine.Core;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's mixer. A clip is one uploaded sound; each play is an alias of it, so the
/// same clip can overlap itself. Without a device everything falls through to the silent device.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Callers keep this object as their handle, so Unloaded lets a later Play or DestroyClip
    /// recognise a clip already freed.
    /// </summary>
    private sealed class Clip { public Sound Sound; public bool Unloaded; }
    private sealed class Voice { public required Clip Clip; public Sound Alias; public bool Loop; public bool Paused; }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch list shared by DestroyClip and Update: ids are gathered first, so Stop removes
    /// voices only after the loop over _voices has ended.
    /// </summary>
    private readonly List<int> _finished = new();
    private readonly NullAudioDevice? _silent;
    /// <summary>
    /// Ids start at 1, which leaves 0 free as Play's answer for no voice.
    /// </summary>
    private int _next = 1;

    public RaylibAudioDevice()
    {
        try
        {
            // The mixer's own warning and ALSA's search log would say the same thing in many lines.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // The inner finally restores the log level even if opening throws; a missing native
            // library then reaches the outer catch and leads to silence, not a crash.
            try { AlsaQuiet.Run(Raylib.InitAudioDevice); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady()) UnavailableReason = "the sound system could not open an output device";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            UnavailableReason = e.Message;
        }
        if (UnavailableReason != null)
        {
            _silent = new NullAudioDevice(UnavailableReason);
            Debug.LogWarning($"no audio device: running silent ({UnavailableReason})");
        }
    }

    public bool Available => _silent == null;
    public string? UnavailableReason { get; }

    public object? CreateClip(float[] samples, int channels, int sampleRate)
    {
        if (_silent != null) return _silent.CreateClip(samples, channels, sampleRate);
        if (samples.Length == 0 || channels <= 0 || sampleRate <= 0) return null;
        // Pinned because raylib reads the samples through a raw pointer during the upload.
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels), // frames, as raylib counts them
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            // Copies and converts the samples to the device format; the array may go afterwards.
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) { Debug.LogWarning("Audio: a clip could not be uploaded."); return null; }
            return new Clip { Sound = sound };
        }
    }

    public void DestroyClip(object clip)
    {
        if (_silent != null) { _silent.DestroyClip(clip); return; }
        if (clip is not Clip c || c.Unloaded) return;
        // Aliases share the clip's samples: they must go first.
        _finished.Clear();
        foreach (var (id, v) in _voices) if (v.Clip == c) _finished.Add(id);
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
        Raylib.UnloadSound(c.Sound);
        c.Unloaded = true;
    }

    public int Play(object clip, float volume, float pitch, bool loop)
    {
        if (_silent != null) return _silent.Play(clip, volume, pitch, loop);
        if (clip is not Clip c || c.Unloaded) return 0;
        var alias = Raylib.LoadSoundAlias(c.Sound);
        Raylib.SetSoundVolume(alias, volume);
        // Zero or negative pitch is raised to 0.01; SetPitch keeps the same floor.
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        int id = _next++;
        _voices[id] = new Voice { Clip = c, Alias = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (_silent != null) { _silent.Stop(voice); return; }
        // Removing first makes a second Stop, or one for a voice Update already released, do
        // nothing, so an alias is unloaded once.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (_silent != null) { _silent.SetPaused(voice, paused); return; }
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        // Remembered here because raylib reports a paused sound as not playing; without the flag
        // Update would take it for finished.
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent != null) { _silent.SetVolume(voice, volume); return; }
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent != null) { _silent.SetPitch(voice, pitch); return; }
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Alias, Math.Max(0.01f, pitch));
    }

    public bool IsPlaying(int voice)
    {
        if (_silent != null) return _silent.IsPlaying(voice);
        // A looping voice counts as playing even in the gap between its end and the restart in
        // Update.
        return _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Raylib.IsSoundPlaying(v.Alias));
    }

    public void Update()
    {
        if (_silent != null) { _silent.Update(); return; }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
            // Sounds have no loop flag; a looping voice restarts the frame it ends.
            if (v.Loop) Raylib.PlaySound(v.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_silent != null) return;
        // Only the aliases are unloaded here, while the device they play on is still open.
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.Alias);
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
