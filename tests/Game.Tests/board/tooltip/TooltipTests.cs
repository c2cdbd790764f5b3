/*
 * Moves a simulated pointer over board items and checks the hover tooltip, the level badges and
 * how both grow with the large text size. A tooltip appears when the pointer moves onto an item
 * and rests there for ItemTooltip.Delay, and a press hides it and holds back new ones for
 * ItemTooltip.QuietAfterPress. Tests that have tapped therefore move the pointer away and back,
 * and let the quiet time pass, before they expect one. The tooltip is read through the static
 * ItemTooltip.Ins, which may be null before the first one is shown.
 */
using Engine.Core;
using Engine.UI;
using Game.Model;
using Game.UI;

namespace Game.Tests.board.tooltip;

public class TooltipTests
{
    [Theory]
    // product, state → tooltip text
    [InlineData(1001, ItemState.Open, "Sprout\nLevel 1 · merges into Herbs")]
    [InlineData(1010, ItemState.Open, "Veggie Stew\nLevel 10 · max level")]
    [InlineData(1001, ItemState.Box, "Carton\nWhat's in it?")]
    [InlineData(1101, ItemState.Open, "Seed Pot\nLevel 1 · merges into ?\nMakes: Sprout, Herbs, Lettuce\nReady")]
    // Undiscovered items stay a "?", as in the merge info.
    [InlineData(6201, ItemState.Open, "Star\nLevel 1 · merges into ?")]
    public void Resting_on_an_item_for_half_a_second_shows_its_tooltip_and_leaving_hides_it(int id, ItemState state, string text)
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(id, 4, 3, state);
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        // 0.4 s is short of the half second; the next 0.2 s go past it.
        kit.Game.Seconds(0.4f);
        Assert.False(ItemTooltip.Ins?.IsShown ?? false);
        kit.Game.Seconds(0.2f);
        Assert.True(ItemTooltip.Ins.IsShown);
        Assert.Equal(text, ItemTooltip.Ins.Txt.text);

        // Hides at once: no frame runs between the move and the check.
        kit.Pointer.MoveTo(BoardKit.Centre(0, 0));
        Assert.False(ItemTooltip.Ins.IsShown);
    }

    [Fact]
    public void A_refilling_generator_shows_its_clock_and_a_press_hides_the_tooltip()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(1101, 4, 3);
        kit.Tap(4, 3);
        // Uses the pot up, so that it is refilling when the pointer comes back.
        for (int i = 0; i < 8; i++)
        {
            kit.Tap(4, 3);
            kit.Game.Frames(35);
        }
        // Resting where the last tap was made does not count as a hover, so the pointer leaves the
        // tile and returns.
        kit.Pointer.MoveTo(BoardKit.Centre(0, 0));
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        kit.Game.Seconds(0.6f);
        string clock = ItemTooltip.Ins.Txt.text.Split('\n')[^1];
        // Leaves the seconds out, since they depend on the frames already run: 74 s left reads
        // 00:01:14.
        Assert.StartsWith("Refills in 00:01:", clock);
        // Over two seconds, so the shown clock has to move on while the pointer stays still.
        kit.Game.Seconds(2.1f);
        Assert.NotEqual(clock, ItemTooltip.Ins.Txt.text.Split('\n')[^1]);

        // Press and release are split to show that the press alone hides the tooltip.
        kit.Pointer.Press(BoardKit.Centre(4, 3));
        Assert.False(ItemTooltip.Ins.IsShown);
        kit.Pointer.Release();
    }

    [Fact]
    public void No_tooltip_after_a_tap_or_a_drop_until_the_pointer_moves_onto_an_item_and_rests()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // The two Sprouts are there to be merged by the drag; the item at (2, 3) stays out of it
        // as a target for the hover.
        BoardKit.Put(1001, 4, 3);
        BoardKit.Put(1001, 4, 5);
        BoardKit.Put(2001, 2, 3);

        kit.Tap(4, 3);
        kit.Game.Seconds(2);
        Assert.False(ItemTooltip.Ins?.IsShown ?? false);

        // A drop leaves the pointer on the merged item: still no tooltip.
        kit.DragTiles(4, 5, 4, 3);
        kit.Game.Seconds(2);
        Assert.False(ItemTooltip.Ins?.IsShown ?? false);

        // Moving onto another item and resting there is a hover.
        kit.Pointer.MoveTo(BoardKit.Centre(2, 3));
        kit.Game.Seconds(ItemTooltip.Delay + 0.1f);
        Assert.True(ItemTooltip.Ins.IsShown);
        Assert.StartsWith("Blueberries", ItemTooltip.Ins.Txt.text);

        // Right after a press, even a fresh hover waits for the quiet moment.
        kit.Tap(2, 3);
        Assert.False(ItemTooltip.Ins.IsShown);
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        // Long enough for a hover alone, yet still hidden, so the quiet time after the tap
        // outlasts the delay.
        kit.Game.Seconds(ItemTooltip.Delay + 0.1f);
        Assert.False(ItemTooltip.Ins.IsShown);
        kit.Game.Seconds(ItemTooltip.QuietAfterPress);
        Assert.True(ItemTooltip.Ins.IsShown);
    }

    [Fact]
    public void Every_item_shows_its_level_as_a_badge_and_a_carton_hides_it()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item herbs = BoardKit.Put(1002, 4, 3);
        Item box = BoardKit.Put(1003, 4, 4, ItemState.Box);
        kit.Game.Frames(2);
        LevelBadge badge = herbs.View.GetComponentInChildren<LevelBadge>();
        Assert.Equal("2", badge.Txt.text);
        Assert.True(badge.gameObject.activeInHierarchy);
        // The argument true makes the search reach inactive objects, and activeInHierarchy also
        // covers a badge hidden through a parent.
        Assert.False(box.View.GetComponentInChildren<LevelBadge>(true).gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_large_text_size_grows_the_level_tags_the_detail_strip_and_the_tooltip_with_their_words()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item herbs = BoardKit.Put(1002, 4, 3);
        kit.Game.Frames(2);
        RectTransform badge = herbs.View.GetComponentInChildren<LevelBadge>().rectTransform;
        // Both sizes are taken at the normal text size, before the switch, for the comparisons at
        // the end.
        Vector2 normalBadge = badge.sizeDelta;
        kit.Tap(4, 3);
        kit.Game.Frames(2);
        RectTransform strip = ItemDetailStrip.Ins.rectTransform;
        float normalStrip = strip.sizeDelta.Y;

        DesktopKeys.SetLargeText(true);
        // Gives the badge and the strip two frames to take their new sizes.
        kit.Game.Frames(2);
        Assert.True(badge.sizeDelta.X > normalBadge.X, "the level tag keeps its size");
        Assert.True(strip.sizeDelta.Y > normalStrip, "the detail strip keeps its height");
        kit.Pointer.MoveTo(BoardKit.Centre(0, 0));
        // The earlier tap started the quiet time, so it has to run out before the hover begins.
        kit.Game.Seconds(ItemTooltip.QuietAfterPress);
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        kit.Game.Seconds(ItemTooltip.Delay + 0.1f);
        Assert.True(ItemTooltip.Ins.Panel.sizeDelta.X > ItemTooltip.Width);

        // Turning the setting off must bring back the exact sizes, so repeated switching cannot
        // make them drift.
        DesktopKeys.SetLargeText(false);
        kit.Game.Frames(2);
        Assert.Equal(normalBadge, badge.sizeDelta);
        Assert.Equal(normalStrip, strip.sizeDelta.Y);
    }
}
