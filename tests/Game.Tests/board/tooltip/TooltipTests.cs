using Engine;
using Engine.UI;
using Game.Model;

namespace Game.Tests.board.tooltip;

public class TooltipTests
{
    [Theory]
    // product, state → tooltip text
    [InlineData(1001, ProductState.Open, "Sprout\nLevel 1 · merges into Herbs")]
    [InlineData(1010, ProductState.Open, "Veggie Stew\nLevel 10 · max level")]
    [InlineData(1001, ProductState.Box, "Carton\nWhat's in it?")]
    [InlineData(1101, ProductState.Open, "Seed Pot\nLevel 1 · merges into Garden Shed\nMakes: Sprout, Herbs, Lettuce\nReady")]
    public void Resting_on_an_item_for_half_a_second_shows_its_tooltip_and_leaving_hides_it(int id, ProductState state, string text)
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(id, 4, 3, state);
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        kit.Game.Seconds(0.4f);
        Assert.False(ItemTooltip.ins?.isShown ?? false);
        kit.Game.Seconds(0.2f);
        Assert.True(ItemTooltip.ins.isShown);
        Assert.Equal(text, ItemTooltip.ins.txt.text);

        kit.Pointer.MoveTo(BoardKit.Centre(0, 0));
        Assert.False(ItemTooltip.ins.isShown);
    }

    [Fact]
    public void A_refilling_generator_shows_its_clock_and_a_press_hides_the_tooltip()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product gen = BoardKit.Put(1101, 4, 3);
        kit.Tap(4, 3);
        for (int i = 0; i < 8; i++)
        {
            kit.Tap(4, 3);
            kit.Game.Frames(35);
        }
        kit.Pointer.MoveTo(BoardKit.Centre(0, 0));
        kit.Pointer.MoveTo(BoardKit.Centre(4, 3));
        kit.Game.Seconds(0.6f);
        string clock = ItemTooltip.ins.txt.text.Split('\n')[^1];
        Assert.StartsWith("Refills in 00:01:", clock);
        kit.Game.Seconds(2.1f);
        Assert.NotEqual(clock, ItemTooltip.ins.txt.text.Split('\n')[^1]);

        kit.Pointer.Press(BoardKit.Centre(4, 3));
        Assert.False(ItemTooltip.ins.isShown);
        kit.Pointer.Release();
    }

    [Fact]
    public void Every_item_shows_its_level_as_a_badge_and_a_carton_hides_it()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product herbs = BoardKit.Put(1002, 4, 3);
        Product box = BoardKit.Put(1003, 4, 4, ProductState.Box);
        kit.Game.Frames(2);
        LevelBadge badge = herbs.view.GetComponentInChildren<LevelBadge>();
        Assert.Equal("2", badge.txt.text);
        Assert.True(badge.gameObject.activeInHierarchy);
        Assert.False(box.view.GetComponentInChildren<LevelBadge>(true).gameObject.activeInHierarchy);
    }
}
