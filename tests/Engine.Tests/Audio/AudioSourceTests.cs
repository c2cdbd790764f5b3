/*
 * Drives AudioSource through its public calls and reads the effect from a RecordingAudioDevice
 * instead of listening for sound. Most tests begin with Setup, which installs the device and hands
 * back the host, the device and a source; the caller then disposes the host. Assertions look at
 * the recorded voices, which keep their last volume, pitch and flags after they stop. The last
 * test leaves the device out to cover a machine with no sound.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Builds a silent mono clip whose sample count sets its length: 0.5 s at 44100 Hz gives 22050
    /// samples.
    /// </summary>
    static AudioClip Clip(string name = "beep", float seconds = 0.5f) =>
        new(name, new float[(int)(44100 * seconds)], 1, 44100);

    static (TestHost host, RecordingAudioDevice device, AudioSource source) Setup()
    {
        var host = new TestHost();
        var device = new RecordingAudioDevice();
        // The device goes in after the host exists and before any source plays, so the voices land
        // in the recorder.
        AudioOutput.SetDevice(device);
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        return (host, device, source);
    }

    [Fact]
    public void Play_pause_unpause_and_stop_drive_one_voice()
    {
        var (host, device, source) = Setup();
        using var _ = host;
        source.clip = Clip();
        source.loop = true;
        source.volume = 0.5f;

        source.Play();
        var voice = Assert.Single(device.Voices.Values);
        Assert.True(source.isPlaying);
        Assert.Equal((0.5f, true), (voice.Volume, voice.Loop));

        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(voice.Paused);
        source.UnPause();
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.True(voice.Stopped);
    }

    [Fact]
    public void Play_again_restarts_and_the_clip_is_uploaded_once()
    {
        var (host, device, source) = Setup();
        using var _ = host;
        source.clip = Clip();

        source.Play();
        source.Play();

        // Both plays use the same clip, so one upload serves two voices. The stopped first voice
        // stays in Voices, which is why the count is 2 while only one sounds.
        Assert.Equal(1, device.ClipsCreated);
        Assert.Equal(2, device.Voices.Count);
        Assert.Single(device.Sounding);
    }

    [Fact]
    public void Volume_and_mute_apply_to_sounding_voices_and_one_shots_keep_their_scale()
    {
        var (host, device, source) = Setup();
        using var _ = host;
        source.clip = Clip();
        source.Play();
        source.PlayOneShot(Clip("pop"), 0.5f);
        // The recorder numbers voices from 1 in order of play, so 1 is the clip and 2 the
        // one-shot.
        var main = device.Voices[1];
        var shot = device.Voices[2];

        source.volume = 0.8f;
        // The one-shot's own scale multiplies the source volume: 0.8 * 0.5 = 0.4.
        Assert.Equal((0.8f, 0.4f), (main.Volume, shot.Volume));

        source.mute = true;
        // Muting sends volume 0 to the voices without changing source.volume, so 0.8 comes back
        // below when the mute is lifted.
        Assert.Equal((0f, 0f), (main.Volume, shot.Volume));

        source.mute = false;
        source.pitch = 1.5f;
        Assert.Equal((0.8f, 1.5f, 1.5f), (main.Volume, main.Pitch, shot.Pitch));
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_the_source()
    {
        var (host, device, source) = Setup();
        using var _ = host;
        var pop = Clip("pop");

        source.PlayOneShot(pop);
        source.PlayOneShot(pop);
        Assert.Equal(2, device.Sounding.Count());
        Assert.False(source.isPlaying); // one-shots are not the main voice

        source.Stop();
        Assert.Empty(device.Sounding);
    }

    [Fact]
    public void Disabling_or_destroying_the_source_silences_it()
    {
        var (host, device, source) = Setup();
        using var _ = host;
        source.clip = Clip();
        source.Play();

        source.enabled = false;
        Assert.Empty(device.Sounding);

        source.enabled = true; // plays on enable, as sources do by default
        // The recorder never clears Stopped, so a sounding voice here has to be a new one.
        Assert.Single(device.Sounding);
        EngineObject.Destroy(source.gameObject);
        // Destroy takes effect at the end of a frame, so the voice can only be checked after a
        // step.
        host.Step();
        Assert.Empty(device.Sounding);
    }

    [Fact]
    public void PlayClipAtPoint_plays_on_a_temporary_object_that_goes_when_the_clip_ends()
    {
        var (host, device, _) = Setup();
        using var __ = host;

        AudioSource.PlayClipAtPoint(Clip("coin", 0.5f), new Vector3(1, 2, 0), 0.7f);

        var shot = GameObject.Find("One shot audio");
        Assert.NotNull(shot);
        Assert.Equal(0.7f, Assert.Single(device.Sounding).Volume);
        // The recorder never ends a voice by itself, so the object has to go by elapsed time:
        // still there at 0.4 s of a 0.5 s clip, gone by 0.6 s.
        host.Frames(20, 0.02f); // 0.4 s
        Assert.False(shot!.IsDestroyed);
        host.Frames(10, 0.02f); // 0.6 s
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void Without_a_sound_device_everything_is_silent_and_said_once()
    {
        using var host = new TestHost(); // the headless backend has no sound
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = Clip();

        source.Play();
        source.PlayOneShot(Clip("pop"));
        AudioSource.PlayClipAtPoint(Clip("coin"), Vector3.Zero);
        host.Frames(3);

        // Three ways of playing, on two different sources, must share one message.
        Assert.Single(host.Logs, l => l.text.StartsWith("Audio: no sound device", StringComparison.Ordinal));
    }
}
