/*
 * Checks the merge sound that climbs with quick merges and falls back with time, and the sound for
 * each collected good. Start resets the game's statics before creating the manager, so the merge
 * index begins at 0 in each test. Merge plays one sound and finds its ladder step from the new
 * audio source, while the host's manual clock decides when the delayed steps down fall due.
 */
using Engine.Audio;
using Engine.Core;
using Game.Audio;
using Game.Model;
using Game.Shell;

namespace Game.Tests.audio;

public class BattleAudioManagerTests
{
    /// <summary>
    /// Lowest to highest; a clip's position here, plus one, is its step.
    /// </summary>
    static readonly SoundType[] Ladder =
    {
        SoundType.SFX_Merge_0, SoundType.SFX_Merge_2, SoundType.SFX_Merge_4,
        SoundType.SFX_Merge_6, SoundType.SFX_Merge_8, SoundType.SFX_Merge_10,
    };

    static AudioHost Start()
    {
        var host = AudioHost.Fresh();
        AudioManager.Create();
        return host;
    }

    // Plays one merge and answers the ladder step (1..6) it sounded.
    static int Merge()
    {
        // Earlier shots may still be sounding, so the new one is found by difference. Single
        // throws if a merge plays no sound or two, and a clip outside the ladder would give 0.
        var before = EngineObject.FindObjectsOfType<AudioSource>().ToHashSet();
        BoardAudio.PlayMerge();
        var played = EngineObject.FindObjectsOfType<AudioSource>().Where(s => !before.Contains(s)).Select(s => s.clip!.name).Single();
        return Array.IndexOf(Ladder.Select(t => t.ToString()).ToArray(), played) + 1;
    }

    [Fact]
    public void Merges_a_second_apart_climb_and_each_steps_back_down_five_seconds_later()
    {
        using var host = Start();
        var steps = new List<int>();

        foreach (float at in new[] { 0f, 1f, 2f, 3f })
        {
            // Runs up to an absolute time: the time already passed is subtracted, so frame
            // rounding does not add up between merges.
            host.Run(at - host.Host.RealtimeSinceStartup);
            steps.Add(Merge());
        }
        host.Run(7.5f - host.Host.RealtimeSinceStartup);
        steps.Add(Merge());

        // By 7.5 s the delays due at 5, 6 and 7 s have lowered the index from 4 to 1.
        Assert.Equal(new[] { 1, 2, 3, 4, 2 }, steps);
    }

    [Fact]
    public void Quick_merges_stop_at_the_top_step()
    {
        using var host = Start();

        var steps = Enumerable.Range(0, 7).Select(_ => Merge()).ToArray();

        // The seventh merge repeats step 6, as there is nothing higher to climb to.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 6 }, steps);
        host.Run(5.5f);
        Assert.Equal(0, BoardAudio.MergeIndex); // seven steps down, clamped at the bottom
    }

    [Theory]
    [InlineData(Goods.Gold, "SFX_Coin_Collect")]
    [InlineData(Goods.Gems, "SFX_Diamond_Collect")]
    [InlineData(Goods.Star, "SFX_Purchase_Successful")]
    [InlineData(Goods.Energy, "SFX_XP_Collect")]
    [InlineData(Goods.INVALID, null)]
    public void Each_wallet_good_has_its_collect_sound(Goods type, string? sound)
    {
        using var host = Start();

        BoardAudio.PlayRewardCollect(type);

        // INVALID expects an empty list: no sound, and no exception.
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, AudioHost.OneShots());
    }
}
