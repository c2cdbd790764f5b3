/*
 * Opens the message dialog, reads its text and closes it with a simulated press on its button.
 */
using Game.UI;

namespace Game.Tests.ui;

public class PopOkTests
{
    [Fact]
    public void The_message_dialog_shows_its_text_and_its_button_closes_it()
    {
        using var game = GameTestHost.Boot();
        bool closed = false;
        var pop = Gui.AddPop<PopOk>(() => closed = true);
        pop.Show("Ads not ready!");
        game.Seconds(0.5f);
        Assert.Equal("Ads not ready!", pop.MsgTxt.text);

        var centre = pop.PlayBtn.rectTransform.WorldRect.center;
        game.Backend.PointerDown(centre);
        // Press and release land in separate frames, as a click needs both; the later half second
        // lets the dialog finish closing.
        game.Step();
        game.Backend.PointerUp(centre);
        game.Step();
        game.Seconds(0.5f);
        Assert.True(closed);
        Assert.False(pop);
    }
}
