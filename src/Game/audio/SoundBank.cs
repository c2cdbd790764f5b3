using Engine.Assets;
using Engine.Audio;
using Engine.Core;

namespace Game.Audio;

/// <summary>
/// Registers a synthesised clip for every effect under "Audio/" + member name. Each clip is made the first time
/// it is loaded, so start-up pays nothing for effects never played; in a window they are made ahead on a worker
/// thread while the game loads, so the first merge or tap does not stop a frame to synthesise its sound.
/// </summary>
public static class SoundBank
{
    public static void Register()
    {
        bool ahead = EngineHost.Current is { Backend.IsHeadless: false };
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var t = type;
            var clip = new Lazy<AudioClip>(() => SoundRecipes.Build(t), LazyThreadSafetyMode.ExecutionAndPublication);
            Resources.Register(AudioManager.SoundPath(t), () => clip.Value);
            if (ahead) Task.Run(() => _ = clip.Value);
        }
    }
}
