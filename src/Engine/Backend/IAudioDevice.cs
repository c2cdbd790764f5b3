namespace Engine.Backend;

/// <summary>
/// The sound output. Clips are uploaded once; voices are plays of a clip. A machine without sound
/// reports <see cref="Available"/> false and every call is a harmless no-op.
/// </summary>
public interface IAudioDevice
{
    bool Available { get; }
    string? UnavailableReason { get; }

    /// <summary>Uploads interleaved float samples (-1..1); returns a handle, or null when unavailable.</summary>
    object? CreateClip(float[] samples, int channels, int sampleRate);
    void DestroyClip(object clip);

    /// <summary>Starts a voice; returns its id (0 when nothing plays).</summary>
    int Play(object clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streaming, finished voices).</summary>
    void Update();
}
