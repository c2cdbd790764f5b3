using Engine.Backend;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips through the audio device. The main voice follows <see cref="Play"/>, <see cref="Stop"/>,
/// <see cref="Pause"/> and the live volume, pitch and mute; one-shots overlap it and each other.
/// Nothing runs per frame: the state is asked of the device when needed.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    // One-shots still sounding; finished ids are pruned on the next one-shot, so the list stays small.
    readonly List<int> _oneShots = new(4);
    readonly List<float> _oneShotScales = new(4);
    IAudioDevice? _device;
    int _voice;
    bool _paused;
    float _volume = 1f;
    float _pitch = 1f;
    bool _mute;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, -3f, 3f);
            if (_device == null) return;
            float p = DevicePitch;
            if (_voice != 0) _device.SetPitch(_voice, p);
            foreach (int v in _oneShots) _device.SetPitch(v, p);
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>True while the main voice sounds (a paused source is not playing).</summary>
    public bool isPlaying => _voice != 0 && !_paused && _device != null && _device.IsPlaying(_voice);

    /// <summary>(Re)starts <see cref="clip"/> from its beginning.</summary>
    public void Play()
    {
        StopVoice();
        _paused = false;
        if (clip == null || !IsAlive(this)) return;
        var device = AudioOutput.Device;
        var handle = AudioOutput.Prepare(device, clip);
        _device = device;
        if (handle == null) return;
        _voice = device.Play(handle, _mute ? 0f : _volume, DevicePitch, loop);
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        StopVoice();
        _paused = false;
        if (_device == null) return;
        foreach (int v in _oneShots) _device.Stop(v);
        _oneShots.Clear();
        _oneShotScales.Clear();
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    /// <summary>Plays a clip once over whatever this source plays; it ends by itself.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsAlive(this)) return;
        var device = AudioOutput.Device;
        var handle = AudioOutput.Prepare(device, oneShot);
        _device = device;
        PruneOneShots();
        if (handle == null) return;
        float scale = Math.Max(0f, volumeScale);
        int id = device.Play(handle, _mute ? 0f : _volume * scale, DevicePitch, false);
        if (id == 0) return;
        _oneShots.Add(id);
        _oneShotScales.Add(scale);
    }

    /// <summary>
    /// Plays a clip once at a position on a temporary object that is destroyed when the clip ends.
    /// Positions do not pan or attenuate: the game is flat.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.playOnAwake = false;
        source.volume = volume;
        source.Play();
        // Scaled time, like every delayed destroy; a stopped clock must not keep the object forever.
        Destroy(go, clip.length * Math.Max(Time.timeScale, 0.01f));
    }

    float DevicePitch => Math.Max(Math.Abs(_pitch), 0.01f);

    void SetPaused(bool paused)
    {
        if (_paused == paused || _device == null) return;
        _paused = paused;
        if (_voice != 0) _device.SetPaused(_voice, paused);
        foreach (int v in _oneShots) _device.SetPaused(v, paused);
    }

    void ApplyVolume()
    {
        if (_device == null) return;
        if (_voice != 0) _device.SetVolume(_voice, _mute ? 0f : _volume);
        for (int i = 0; i < _oneShots.Count; i++)
            _device.SetVolume(_oneShots[i], _mute ? 0f : _volume * _oneShotScales[i]);
    }

    void StopVoice()
    {
        if (_voice != 0) _device?.Stop(_voice);
        _voice = 0;
    }

    void PruneOneShots()
    {
        if (_device == null) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_device.IsPlaying(_oneShots[i]) || _paused) continue;
            _oneShots.RemoveAt(i);
            _oneShotScales.RemoveAt(i);
        }
    }

    // No Update override: the frame loop never visits sources.
    protected override void OnEnable()
    {
        if (playOnAwake && clip != null && _voice == 0) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
