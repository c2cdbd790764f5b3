/*
 * Checks the sound and music switches, their storage, the playing and caching of effects, and the
 * rule of a single manager. A test starts an AudioHost first, because AudioManager.Create reads
 * the switches from that host's store and puts the manager into its scenes. The switches and
 * SoundCache are static, unlike the store and the audio sources, which come with the host. A value
 * left by one host can therefore still be there when the next begins.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Audio;

namespace Game.Tests.audio;

public class AudioManagerTests
{
    /// <summary>
    /// Only a stored 1 or a missing key means on; any other number, such as 2, counts as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_switch_is_on_when_missing_or_stored_as_one(int? stored, bool expected)
    {
        var store = new MemoryKeyValueStore();
        // A null does not match the pattern, so that case leaves both keys out of the store.
        if (stored is int v)
        {
            store.SetInt("KEY_IsSoundOn", v);
            store.SetInt("KEY_IsMusicOn", v);
        }
        using var host = new AudioHost(store);

        AudioManager.Create();

        Assert.Equal(expected, AudioManager.IsSoundOn);
        Assert.Equal(expected, AudioManager.IsMusicOn);
    }

    [Fact]
    public void Flipped_switches_are_stored_and_read_back_by_the_next_start()
    {
        // The next start gets a store holding what this one wrote (the host disposes its own).
        var reopened = new MemoryKeyValueStore();
        using (var first = new AudioHost())
        {
            AudioManager.Create();
            AudioManager.SetSoundSwitch();
            AudioManager.SetMusicSwitch();
            // Both switches begin on because the store is empty, so one flip writes 0 for each.
            // The second music flip writes 1, and the two differing values would expose keys that
            // were mixed up.
            Assert.Equal((0, 0), (first.Store.GetInt("KEY_IsSoundOn"), first.Store.GetInt("KEY_IsMusicOn")));
            AudioManager.SetMusicSwitch();
            Assert.Equal(1, first.Store.GetInt("KEY_IsMusicOn"));
            reopened.SetInt("KEY_IsSoundOn", first.Store.GetInt("KEY_IsSoundOn")!.Value);
            reopened.SetInt("KEY_IsMusicOn", first.Store.GetInt("KEY_IsMusicOn")!.Value);
        }

        // Both statics are forced on, so the false expected for sound below can only have come
        // from the reopened store.
        AudioManager.IsSoundOn = AudioManager.IsMusicOn = true;
        using var second = new AudioHost(reopened);
        AudioManager.Create();
        Assert.False(AudioManager.IsSoundOn);
        Assert.True(AudioManager.IsMusicOn);
    }

    /// <summary>
    /// Create is not called here. The flag is set by hand so that a SetSound(false) that took
    /// effect would be seen, and the store must not gain a key either.
    /// </summary>
    [Fact]
    public void Without_a_manager_the_switches_change_nothing()
    {
        using var host = new AudioHost();
        AudioManager.IsSoundOn = true;

        AudioManager.SetSound(false);
        AudioManager.SetMusicSwitch();

        Assert.True(AudioManager.IsSoundOn);
        Assert.False(host.Store.HasKey("KEY_IsSoundOn"));
        Assert.False(host.Store.HasKey("KEY_IsMusicOn"));
    }

    [Fact]
    public void The_music_switch_pauses_and_resumes_the_loop_sources()
    {
        using var host = new AudioHost();
        var manager = AudioManager.Create().GetComponent<AudioManager>()!;
        var music = manager.LoopAS[0];
        // 44,100 samples at 44,100 Hz last one second, so the two seconds spent switched off are
        // longer than the clip and the source must still resume.
        music.clip = new AudioClip("tune", new float[44100], 1, 44100);
        music.Play();
        Assert.True(music.isPlaying);

        AudioManager.SetMusic(false);
        Assert.False(music.isPlaying);
        host.Run(2f);
        AudioManager.SetMusic(true);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void An_effect_plays_once_at_the_play_position_and_is_cached()
    {
        using var host = new AudioHost();
        var manager = AudioManager.Create().GetComponent<AudioManager>()!;
        manager.SoundPlayPos = new Vector3(3, 4, 0);

        AudioManager.PlaySound(SoundType.SFX_Generic_Tap);
        // Played without caching, so a cache holding only the tap shows that the flag is obeyed.
        AudioManager.PlaySound(SoundType.SFX_Coin_Collect, cache: false);

        var shots = EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.gameObject.name == "One shot audio").ToList();
        // Sorted by name, so the check does not depend on the order in which the sources are
        // found.
        Assert.Equal(new[] { "SFX_Coin_Collect", "SFX_Generic_Tap" }, shots.Select(s => s.clip!.name).Order());
        Assert.All(shots, s => Assert.Equal(new Vector3(3, 4, 0), s.transform.position));
        Assert.Equal(new[] { SoundType.SFX_Generic_Tap }, AudioManager.SoundCache.Keys);

        host.Run(1f); // the temporary sources go when their clips end
        Assert.Empty(AudioHost.OneShots());
    }

    [Fact]
    public void With_the_sound_switch_off_nothing_is_played_or_loaded()
    {
        using var host = new AudioHost();
        AudioManager.Create();
        int loads = 0;
        // Swaps the tap's loader for one that counts, which reveals a load even when no sound
        // follows it.
        Resources.Register("Audio/SFX_Generic_Tap", () => { loads++; return SoundRecipes.Build(SoundType.SFX_Generic_Tap); });

        AudioManager.SetSound(false);
        AudioManager.PlaySound(SoundType.SFX_Generic_Tap);

        Assert.Equal(0, loads);
        Assert.Empty(AudioHost.OneShots());
        Assert.Empty(AudioManager.SoundCache);
        // Puts the bank's own loader back in place of the counting one.
        SoundBank.Register();
    }

    [Fact]
    public void An_effect_outside_the_enumeration_plays_nothing_instead_of_failing()
    {
        using var host = new AudioHost();
        AudioManager.Create();

        // An enum value without a name prints as its number, giving the path "Audio/99", for which
        // there is no clip.
        AudioManager.PlaySound((SoundType)99);

        Assert.Empty(AudioHost.OneShots());
        Assert.Equal("Audio/99", AudioManager.SoundPath((SoundType)99));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_survives_scene_loads()
    {
        using var host = new AudioHost();
        var first = AudioManager.Create();

        var second = AudioManager.Create();
        // The second manager's removal is checked after a frame has passed. Create still returns
        // its object, which is how the test can look at it.
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first.GetComponent<AudioManager>(), AudioManager.Instance);
        // No scene is loaded here; belonging to the persistent scene is what stands for surviving
        // a load.
        Assert.Same(host.Host.Scenes.Persistent, first.scene);
    }
}
