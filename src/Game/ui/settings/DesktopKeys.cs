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
    public const string KEY_TextSize = "KEY_TextSize";
    /// <summary>Label scale of the "large" text size.</summary>
    public const float LargeScale = 1.18f;

    static bool _applied;

    /// <summary>Raised after M changed the switches (an open settings pop-up redraws its rows).</summary>
    public static Action onMuteChanged;

    public static void Reset()
    {
        _applied = false;
        onMuteChanged = null;
    }

    public static void update()
    {
        if (!_applied)
        {
            _applied = true;
            applyTextSize();
        }
        if (Input.GetKeyDown(KeyCode.M)) toggleMute();
    }

    /// <summary>Anything playing: everything off; all silent: both back on.</summary>
    public static void toggleMute()
    {
        bool on = !(AudioManager.IsSoundOn || AudioManager.IsMusicOn);
        AudioManager.SetSound(on);
        AudioManager.SetMusic(on);
        onMuteChanged?.Invoke();
    }

    public static bool isLargeText => PlayerPrefs.GetInt(KEY_TextSize, 0) == 1;

    public static void setLargeText(bool large)
    {
        PlayerPrefs.SetInt(KEY_TextSize, large ? 1 : 0);
        applyTextSize();
    }

    public static void applyTextSize() => Text.sizeScale = isLargeText ? LargeScale : 1f;
}
