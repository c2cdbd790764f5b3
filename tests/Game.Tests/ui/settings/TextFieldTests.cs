/*
 * Walks one sign-in dialog through typing, erasing, moving between boxes and submitting, and
 * checks that the M key mutes only while no box has the keyboard. Later steps build on the text
 * and focus left by earlier ones, so their order matters.
 */
using Engine.Backend;
using Engine.EventSystems;
using Game.Audio;
using Game.Data;
using Game.UI;

namespace Game.Tests.ui.settings;

public class TextFieldTests
{
    [Fact]
    public void Typed_text_fills_the_box_with_the_keyboard_backspace_and_tab_move_and_return_submits()
    {
        using var game = GameTestHost.Boot();
        var pointer = new PointerDriver(game.Host);
        CloudSignInPanel dialog = CloudSignInPanel.Open();
        game.Frames(30);
        Assert.True(dialog.NameField.HasFocus);
        Assert.True(AudioManager.IsSoundOn, "sound on at start");

        // The backspace removes the x, then ".b" follows: "annx" becomes "ann" and ends as
        // "ann.b".
        game.Backend.TypeText("annx\b.b");
        game.Frames(1);
        Assert.Equal("ann.b", dialog.NameField.Value);
        // Letters typed into a box are text: M does not mute meanwhile.
        game.Backend.TapKey(KeyCode.M);
        // The m is typed and erased again, so the name stays as it was; the tab then sends the
        // rest to the password box.
        game.Backend.TypeText("m\b\tpässwörd 🍓");
        game.Frames(1);
        Assert.True(AudioManager.IsSoundOn);
        Assert.Equal("ann.b", dialog.NameField.Value);
        Assert.True(dialog.PasswordField.HasFocus);
        Assert.Equal("pässwörd 🍓", dialog.PasswordField.Value);
        // One backspace removes the whole emoji, though it takes two chars in a string. Nine
        // characters remain, the last a space, hence nine mask characters.
        game.Backend.TypeText("\b");
        game.Frames(1);
        Assert.Equal("pässwörd ", dialog.PasswordField.Value);
        Assert.Equal(new string(TextField.MaskChar, 9), dialog.PasswordField.Label.text.TrimEnd('|', ' '));
        Assert.Equal("ann.b", dialog.NameField.Label.text);

        // A tap moves the keyboard; Return in the password box signs in (here: no server is set).
        pointer.Tap(dialog.NameField.rectTransform);
        Assert.True(dialog.NameField.HasFocus);
        // Tab goes from name to password, where the line break submits.
        game.Backend.TypeText("\t\n");
        game.Frames(1);
        Assert.Equal(CloudAccount.NoServer, dialog.MessageTxt.text);
        Assert.Equal(CloudState.SignedOut, CloudSave.State);

        dialog.Close();
        game.Frames(30);
        // Closing has to release the keyboard, or the M below would still count as text.
        Assert.Null(TextField.Focused);
        game.Backend.TapKey(KeyCode.M);
        game.Frames(1);
        Assert.False(AudioManager.IsSoundOn);
    }
}
