using Engine;

namespace Game.Audio;

/// <summary>
/// Plays effects by name and keeps the music and sound switches. Lives on a persistent object;
/// a second manager in a later scene removes itself.
/// </summary>
public class AudioManager : MonoBehaviour
{
    public static string KEY_IsMusicOn = "KEY_IsMusicOn";
    public static string KEY_IsSoundOn = "KEY_IsSoundOn";

    public static bool IsMusicOn = true;
    public static bool IsSoundOn = true;
    public static Dictionary<SoundType, AudioClip> soundCache = new();
    public static AudioManager instance;

    // "Audio/" + member name, built once so playing an effect allocates no path.
    static readonly Dictionary<SoundType, string> SoundPaths =
        Enum.GetValues<SoundType>().ToDictionary(t => t, t => "Audio/" + t);

    /// <summary>The looping music sources.</summary>
    public AudioSource[] loopAS = Array.Empty<AudioSource>();

    /// <summary>Where effects are played.</summary>
    public Vector3 soundPlayPos;

    // A value outside the enumeration (a cast from table data) gets its path built, not a crash.
    public static string SoundPath(SoundType tp) => SoundPaths.TryGetValue(tp, out var path) ? path : "Audio/" + tp;

    /// <summary>Back to a fresh process: no manager, switches on, empty cache (tests, restarts).</summary>
    public static void Reset()
    {
        instance = null;
        IsMusicOn = true;
        IsSoundOn = true;
        soundCache = new Dictionary<SoundType, AudioClip>();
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
        if (manager) manager.loopAS = new[] { music };
        return go;
    }

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        soundCache = new Dictionary<SoundType, AudioClip>();
        IsMusicOn = ReadSwitch(KEY_IsMusicOn);
        IsSoundOn = ReadSwitch(KEY_IsSoundOn);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // 1 is on, anything else off; a player who never touched the switch hears everything.
    static bool ReadSwitch(string key) => PlayerPrefs.GetInt(key, 1) == 1;

    public static void PlaySound(SoundType tp, bool cache = true)
    {
        if (!IsSoundOn) return;
        if (!soundCache.TryGetValue(tp, out var clip))
            clip = Resources.Load<AudioClip>(SoundPath(tp));
        if (clip == null || !instance) return;
        AudioSource.PlayClipAtPoint(clip, instance.soundPlayPos, 1f);
        if (cache) soundCache[tp] = clip;
    }

    public static void SetSound(bool ison)
    {
        if (!instance) return;
        IsSoundOn = ison;
        PlayerPrefs.SetInt(KEY_IsSoundOn, ison ? 1 : 0);
    }

    public static void SetMusic(bool ison)
    {
        if (!instance) return;
        IsMusicOn = ison;
        PlayerPrefs.SetInt(KEY_IsMusicOn, ison ? 1 : 0);
        foreach (var source in instance.loopAS)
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
        if (!instance || instance.loopAS.Length == 0 || !instance.loopAS[0]) return;
        var source = instance.loopAS[0];
        source.clip = clip;
        source.loop = true;
        source.volume = 1f;
        if (IsMusicOn) source.Play();
        else source.Stop();
    }
}
