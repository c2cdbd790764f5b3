/*
 * Drives the settings pop-up and the desktop keys with simulated input and checks what the player
 * sees, hears and keeps. Taps go through a PointerDriver, keys through game.Backend, and a queued
 * key takes effect only once a frame runs. A switch row has an "on" and an "off" child, and the
 * active one tells the state, so a test taps whichever is showing. BackKeyTests follows the Escape
 * key from dialogs to the board and home.
 */
using Engine.Backend;
using Engine.Core;
using Engine.EventSystems;
using Engine.Storage;
using Engine.UI;
using Game.Audio;
using Game.UI;

namespace Game.Tests.ui.settings;

public class SettingsTests
{
    static SettingPanel Open(GameTestHost game)
    {
        SettingPanel pop = SettingPanel.Open();
        // Half a second for the pop-up to finish opening before anything is tapped.
        game.Frames(30);
        return pop;
    }

    static GameObject Row(SettingPanel pop, string row, string child) => pop.ContentTf.Find(row).Find(child).gameObject;

    [Theory]
    [InlineData("Sound", AudioManager_key.Sound)]
    [InlineData("Music", AudioManager_key.Music)]
    public void Each_switch_shows_on_or_off_flips_when_pressed_and_is_stored(string row, AudioManager_key key)
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        SettingPanel pop = Open(game);
        Assert.True(Row(pop, row, "on").activeSelf);
        pointer.Tap(Row(pop, row, "on").rectTransform);
        Assert.False(Row(pop, row, "on").activeSelf);
        Assert.True(Row(pop, row, "off").activeSelf);
        string storeKey = key == AudioManager_key.Sound ? AudioManager.KEYIsSoundOn : AudioManager.KEYIsMusicOn;
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // never stored fails the test.
        Assert.Equal(0, PlayerPrefs.GetInt(storeKey, 1));
        pointer.Tap(Row(pop, row, "off").rectTransform);
        Assert.Equal(1, PlayerPrefs.GetInt(storeKey, 0));
        Assert.True(Row(pop, row, "on").activeSelf);
    }

    public enum AudioManager_key { Sound, Music }

    [Fact]
    public void The_pop_up_shows_the_version_of_the_running_game()
    {
        using var game = GameTestHost.Boot();
        SettingPanel pop = Open(game);
        Assert.Equal("Version " + Application.version, pop.VersionLabel.text);
        Assert.True(pop.VersionLabel.gameObject.activeInHierarchy);
    }

    [Fact]
    public void M_mutes_everything_says_so_and_gives_back_what_played_and_an_open_settings_pop_up_follows()
    {
        using var game = GameTestHost.Boot();
        SettingPanel pop = Open(game);
        // Music goes off before the mute, so the second press must restore a mixed state and not
        // simply turn both on.
        AudioManager.SetMusic(false);
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        Assert.False(AudioManager.IsSoundOn || AudioManager.IsMusicOn);
        Assert.Equal(DesktopKeys.SoundOffWord, SoundToast.Shown);
        Assert.True(Row(pop, "Sound", "off").activeSelf);
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        // What played before comes back: the music the player had turned off stays off.
        Assert.True(AudioManager.IsSoundOn);
        Assert.False(AudioManager.IsMusicOn);
        Assert.Equal(DesktopKeys.SoundOnWord, SoundToast.Shown);
        Assert.True(Row(pop, "Sound", "on").activeSelf);
        game.Seconds(SoundToast.ShowSeconds + 0.5f);
        Assert.Null(SoundToast.Shown);
    }

    [Fact]
    public void After_both_switches_were_turned_off_in_the_settings_M_keeps_the_silence_and_only_a_second_press_brings_sound()
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        SettingPanel pop = Open(game);
        pointer.Tap(Row(pop, "Sound", "on").rectTransform);
        pointer.Tap(Row(pop, "Music", "on").rectTransform);
        Assert.False(AudioManager.IsSoundOn || AudioManager.IsMusicOn);

        // Both are already off, yet this press counts as a mute: it shows the "off" word and
        // changes nothing. With no earlier sound to give back, the second press turns both on.
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        Assert.False(AudioManager.IsSoundOn || AudioManager.IsMusicOn);
        Assert.Equal(DesktopKeys.SoundOffWord, SoundToast.Shown);
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        Assert.True(AudioManager.IsSoundOn && AudioManager.IsMusicOn);
        Assert.True(Row(pop, "Music", "on").activeSelf);

        // Muted by M, then a switch set by hand: that is the state, M has nothing left to give back.
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        // Tapping the switch while muted turns music on and ends the mute. The next M is thus a
        // fresh mute and silences everything again, where a leftover mute would have restored
        // sound.
        pointer.Tap(Row(pop, "Music", "off").rectTransform);
        Assert.False(DesktopKeys.IsMuted);
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        Assert.False(AudioManager.IsSoundOn || AudioManager.IsMusicOn);
    }

    [Fact]
    public void Large_text_scales_every_label_and_is_kept_across_a_restart()
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        SettingPanel pop = Open(game);
        Text label = Row(pop, "Sound", "label").GetComponent<Text>();
        // Read before the tap, as the expected size is this one times LargeScale, rounded to a
        // whole number.
        int normal = label.cachedFontSize;
        pointer.Tap(Row(pop, "TextSize", "off").rectTransform);
        Assert.True(Row(pop, "TextSize", "on").activeSelf);
        Assert.Equal(DesktopKeys.LargeScale, Text.sizeScale);
        Assert.Equal((int)MathF.Round(normal * DesktopKeys.LargeScale), label.cachedFontSize);

        // The scale is read again after the restart without touching the switch, so it has to come
        // from storage.
        game.Restart();
        Assert.Equal(DesktopKeys.LargeScale, Text.sizeScale);
    }

    [Fact]
    public void Quit_quits_through_the_normal_quit_path()
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        SettingPanel pop = Open(game);
        pointer.Tap(pop.QuitBtn.rectTransform);
        // Only the request is checked: the host notes it and the test goes on running.
        Assert.True(game.Host.QuitRequested);
    }
}

public class BackKeyTests
{
    [Fact]
    public void Esc_closes_the_newest_dialog_then_leaves_the_board_for_home_and_never_quits()
    {
        using var game = GameTestHost.Boot();
        SettingPanel.Open();
        game.Frames(2);
        // Opened second, so this is the newest dialog and the first Escape must close it while the
        // settings stay.
        Board.MergeInfo.Open(1001);
        game.Frames(30);
        game.Backend.TapKey(KeyCode.Escape);
        game.Frames(30);
        Assert.NotNull(GameObject.FindObjectOfType<SettingPanel>());
        Assert.Null(GameObject.FindObjectOfType<Board.MergeInfo>());
        game.Backend.TapKey(KeyCode.Escape);
        game.Frames(30);
        Assert.True(Gui.PopIsEmpty());
        // Closing the last dialog uses up its key press; the board is still there until the third
        // one.
        Assert.True(BaseLayer.IsLayer(MainLayerTypes.Battle));

        game.Backend.TapKey(KeyCode.Escape);
        game.Seconds(2);
        Assert.True(BaseLayer.IsLayer(MainLayerTypes.Home));
        // The fourth press finds neither dialog nor board to leave, and must change nothing.
        game.Backend.TapKey(KeyCode.Escape);
        game.Seconds(2);
        Assert.True(BaseLayer.IsLayer(MainLayerTypes.Home));
        Assert.False(game.Host.QuitRequested);
    }
}
