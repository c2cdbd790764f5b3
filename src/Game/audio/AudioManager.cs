using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Game.Shell;

namespace Game.Audio;

/// <summary>
/// Plays effects by name and keeps the music and sound switches. Lives on a persistent object;
/// a second manager in a later scene removes itself.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public static string KEYIsMusicOn = "KEY_IsMusicOn";
    public static string KEYIsSoundOn = "KEY_IsSoundOn";

    public static bool IsMusicOn = true;
    public static bool IsSoundOn = true;
    public static Dictionary<SoundType, AudioClip> SoundCache = new();
    // Registered by the boot before anything reads it.
    public static AudioManager Instance { get => GameServices.Get<AudioManager>()!; set => GameServices.Set(value); }

    // "Audio/" + member name, built once so playing an effect allocates no path.
    static readonly Dictionary<SoundType, string> SoundPaths =
        Enum.GetValues<SoundType>().ToDictionary(t => t, t => "Audio/" + t);

    /// <summary>The looping music sources.</summary>
    public AudioSource[] LoopAS = Array.Empty<AudioSource>();

    /// <summary>Where effects are played.</summary>
    public Vector3 SoundPlayPos;

    // A value outside the enumeration (a cast from table data) gets its path built, not a crash.
    public static string SoundPath(SoundType tp) => SoundPaths.TryGetValue(tp, out var path) ? path : "Audio/" + tp;

    /// <summary>Back to a fresh process: no manager, switches on, empty cache (tests, restarts).</summary>
    [GameReset]
    public static void Reset()
    {
        IsMusicOn = true;
        IsSoundOn = true;
        SoundCache = new Dictionary<SoundType, AudioClip>();
    }

    /// <summary>
    /// The manager's scene object: the manager and one looping music source, which waits for
    /// <see cref="PlayMusic"/> and honours the music switch there.
    /// </summary>
    public static GameObject Create()
    {
        var go = new GameObject("AudioManager");
        var music = go.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        var manager = go.AddComponent<AudioManager>();
        if (manager) manager.LoopAS = new[] { music };
        return go;
    }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        SoundCache = new Dictionary<SoundType, AudioClip>();
        IsMusicOn = ReadSwitch(KEYIsMusicOn);
        IsSoundOn = ReadSwitch(KEYIsSoundOn);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null!;
    }

    // 1 is on, anything else off; a player who never touched the switch hears everything.
    static bool ReadSwitch(string key) => PlayerPrefs.GetInt(key, 1) == 1;

    public static void PlaySound(SoundType tp, bool cache = true)
    {
        if (!IsSoundOn) return;
        if (!SoundCache.TryGetValue(tp, out var clip))
            clip = Resources.Load<AudioClip>(SoundPath(tp));
        if (clip == null || !Instance) return;
        AudioSource.PlayClipAtPoint(clip, Instance.SoundPlayPos, 1f);
        if (cache) SoundCache[tp] = clip;
    }

    public static void SetSound(bool ison)
    {
        if (!Instance) return;
        IsSoundOn = ison;
        PlayerPrefs.SetInt(KEYIsSoundOn, ison ? 1 : 0);
    }

    public static void SetMusic(bool ison)
    {
        if (!Instance) return;
        IsMusicOn = ison;
        PlayerPrefs.SetInt(KEYIsMusicOn, ison ? 1 : 0);
        foreach (var source in Instance.LoopAS)
        {
            if (!source) continue;
            if (ison) source.UnPause();
            else source.Pause();
        }
    }

    public static void SetSoundSwitch() => SetSound(!IsSoundOn);

    public static void SetMusicSwitch() => SetMusic(!IsMusicOn);

    public static void PlayMusic(MusicType tp)
    {
        var clip = Resources.Load<AudioClip>("Audio/" + tp);
        if (!Instance || Instance.LoopAS.Length == 0 || !Instance.LoopAS[0]) return;
        var source = Instance.LoopAS[0];
        source.clip = clip;
        source.loop = true;
        source.volume = 1f;
        if (IsMusicOn) source.Play();
        else source.Stop();
    }
}
