using Engine;

namespace Game.Audio;

/// <summary>
/// Registers a synthesised clip for every effect under "Audio/" + member name. Each clip is made
/// the first time it is loaded, so start-up pays nothing for effects never played.
/// </summary>
public static class SoundBank
{
    public static void Register()
    {
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var t = type;
            Resources.Register(AudioManager.SoundPath(t), () => SoundRecipes.Build(t));
        }
    }
}
