using Engine;
using Engine.UI;
using Game.Audio;

namespace Game.UI;

/// <summary>
/// Keys a desktop player expects: M mutes (or unmutes) sound and music together. Also applies the stored
/// text size once a scene's interface is up. Esc is the manager's back key.
/// </summary>
public static class DesktopKeys
{
    public const string KEYTextSize = "KEY_TextSize";
    /// <summary>Label scale of the "large" text size.</summary>
    public const float LargeScale = 1.18f;

    static bool _applied;

    /// <summary>Raised after M changed the switches (an open settings pop-up redraws its rows).</summary>
    public static Action OnMuteChanged;

    public static void Reset()
    {
        _applied = false;
        OnMuteChanged = null;
    }

    public static void Update()
    {
        if (!_applied)
        {
            _applied = true;
            ApplyTextSize();
        }
        if (Input.GetKeyDown(KeyCode.M)) ToggleMute();
    }

    /// <summary>Anything playing: everything off; all silent: both back on.</summary>
    public static void ToggleMute()
    {
        bool on = !(AudioManager.IsSoundOn || AudioManager.IsMusicOn);
        AudioManager.SetSound(on);
        AudioManager.SetMusic(on);
        OnMuteChanged?.Invoke();
    }

    public static bool IsLargeText => PlayerPrefs.GetInt(KEYTextSize, 0) == 1;

    public static void SetLargeText(bool large)
    {
        PlayerPrefs.SetInt(KEYTextSize, large ? 1 : 0);
        ApplyTextSize();
    }

    public static void ApplyTextSize() => Text.sizeScale = IsLargeText ? LargeScale : 1f;
}
