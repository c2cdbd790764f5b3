using Engine.Backend;
using Engine.EventSystems;
using Engine.Storage;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>
/// Keys a desktop player expects: M mutes everything and, pressed again, gives back what was playing,
/// saying so on screen each time; the settings' switches are the state, so they always show it. Also
/// applies the stored text size once a scene's interface is up. Esc is the manager's back key. Letters typed
/// into a text box are text, not shortcuts.
/// </summary>
public static class DesktopKeys
{
    public const string KEYTextSize = "KEY_TextSize";
    /// <summary>Set while M has muted: bit 1 sound, bit 2 music were on before.</summary>
    public const string KEYMuted = "KEY_MutedBy_M";
    public const string SoundOffWord = "Sound off", SoundOnWord = "Sound on";
    /// <summary>Label scale of the "large" text size.</summary>
    public const float LargeScale = 1.3f;

    static bool _applied;

    /// <summary>Raised after M changed the switches (an open settings pop-up redraws its rows).</summary>
    public static event Action? OnMuteChanged;

    public static void Reset()
    {
        _applied = false;
        OnMuteChanged = null;
        SoundToast.Reset();
    }

    public static void Update()
    {
        if (!_applied)
        {
            _applied = true;
            ApplyTextSize();
        }
        if (Input.GetKeyDown(KeyCode.M) && !TextField.Focused) ToggleMute();
    }

    /// <summary>True while M has muted (and the switches were not touched since).</summary>
    public static bool IsMuted => PlayerPrefs.GetInt(KEYMuted, 0) != 0;

    /// <summary>
    /// Not muted: everything off, remembering what was on. Muted: that comes back, or, when nothing was
    /// on (both were off in the settings), both come on: a second press always means "I want sound".
    /// </summary>
    public static void ToggleMute()
    {
        if (!IsMuted)
        {
            int was = (AudioManager.IsSoundOn ? 1 : 0) | (AudioManager.IsMusicOn ? 2 : 0);
            AudioManager.SetSound(false);
            AudioManager.SetMusic(false);
            // 4 marks "muted" even when nothing was on.
            PlayerPrefs.SetInt(KEYMuted, was | 4);
            SoundToast.Show(SoundOffWord);
        }
        else
        {
            int was = PlayerPrefs.GetInt(KEYMuted, 0) & 3;
            if (was == 0) was = 3;
            PlayerPrefs.SetInt(KEYMuted, 0);
            AudioManager.SetSound((was & 1) != 0);
            AudioManager.SetMusic((was & 2) != 0);
            SoundToast.Show(SoundOnWord);
        }
        OnMuteChanged?.Invoke();
    }

    /// <summary>A switch set by hand in the settings is the player's choice: M has nothing to give back.</summary>
    public static void ForgetMute() => PlayerPrefs.SetInt(KEYMuted, 0);

    public static bool IsLargeText => PlayerPrefs.GetInt(KEYTextSize, 0) == 1;

    public static void SetLargeText(bool large)
    {
        PlayerPrefs.SetInt(KEYTextSize, large ? 1 : 0);
        ApplyTextSize();
    }

    public static void ApplyTextSize() => Text.sizeScale = IsLargeText ? LargeScale : 1f;
}
