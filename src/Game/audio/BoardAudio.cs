using Game.Model;
using Game.Shell;

namespace Game.Audio;

/// <summary>
/// Board sounds: a merge sound that climbs a ladder of six effects while merges come quickly, and
/// a collect sound per wallet good.
/// </summary>
public static class BoardAudio
{
    const int TopStep = 5;
    // How long a merge keeps the ladder one step up.
    const float StepDownSeconds = 5f;

    public static Dictionary<Goods, SoundType> RewardCollect = new()
    {
        { Goods.Gold, SoundType.SFX_Coin_Collect },
        { Goods.Gems, SoundType.SFX_Diamond_Collect },
        { Goods.Star, SoundType.SFX_Purchase_Successful },
        { Goods.Energy, SoundType.SFX_XP_Collect },
    };

    public static List<SoundType> MergeList = new()
    {
        SoundType.SFX_Merge_0,
        SoundType.SFX_Merge_2,
        SoundType.SFX_Merge_4,
        SoundType.SFX_Merge_6,
        SoundType.SFX_Merge_8,
        SoundType.SFX_Merge_10,
    };

    public static int MergeIndex;

    // One cached delegate: adding the delay per merge allocates no new callback.
    static readonly Action _reduceMergeIndex = ReduceMergeIndex;

    /// <summary>Called once per successful merge.</summary>
    public static void PlayMerge()
    {
        AudioManager.PlaySound(MergeList[MergeIndex]);
        MergeIndex = Math.Clamp(MergeIndex + 1, 0, TopStep);
        // Each merge adds its own step down; repeats keep every pending one.
        Singleton<GameTimer>.Ins.AddDelay(_reduceMergeIndex, StepDownSeconds, "playMerge", true);
    }

    public static void ReduceMergeIndex()
    {
        MergeIndex = Math.Clamp(MergeIndex - 1, 0, TopStep);
    }

    public static void PlayRewardCollect(Goods tp)
    {
        if (RewardCollect.TryGetValue(tp, out var sound))
            AudioManager.PlaySound(sound);
    }

    /// <summary>Back to the bottom of the ladder (tests, restarts).</summary>
    [GameReset]
    public static void Reset() => MergeIndex = 0;
}
