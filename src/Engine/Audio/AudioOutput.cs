using Engine.Backend;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The audio device sources play through: the running host's, or a silent one when no host runs.
/// A device without sound is reported once in the log; everything then plays silently.
/// </summary>
public static class AudioOutput
{
    static readonly IAudioDevice Silent = new NullAudioDevice("no engine host");
    static IAudioDevice? _override;
    static IAudioDevice? _announced;

    /// <summary>The device in use.</summary>
    public static IAudioDevice Device => _override ?? EngineHost.Current?.Backend.Audio ?? Silent;

    /// <summary>Replaces the device (tests; set it after the host starts); null goes back to the host's.</summary>
    public static void SetDevice(IAudioDevice? device)
    {
        _override = device;
        _announced = null;
    }

    internal static void ResetForNewHost()
    {
        _override = null;
        _announced = null;
    }

    /// <summary>Uploads the clip to the current device if it is not there yet; returns the device's handle.</summary>
    internal static object? Prepare(IAudioDevice device, AudioClip clip)
    {
        AnnounceIfSilent(device);
        if (clip.DeviceOwner == device && clip.DeviceHandle != null)
            return clip.DeviceHandle;
        var handle = device.CreateClip(clip.RawData, clip.channels, clip.frequency);
        clip.DeviceHandle = handle;
        clip.DeviceOwner = device;
        return handle;
    }

    static void AnnounceIfSilent(IAudioDevice device)
    {
        if (device.Available || ReferenceEquals(_announced, device)) return;
        _announced = device;
        Debug.Log($"Audio: no sound device ({device.UnavailableReason ?? "unknown reason"}); sounds play silently.");
    }
}
