/*
 * Checks when the merge hint picks a pair of equal items, which items qualify and what stops it,
 * by running game time on a cleared board. Hinted() reads the current pair from
 * MergeBoard.ProductRecommend, while View.IsBreathing tells whether an item is pulsing; the two
 * differ, since a pair can stay the hint while at rest. The hint comes after about three idle
 * seconds, so the tests wait a little less or a little more than that. The recommender belongs to
 * the shared board, so EmptyBoard resets it before items are put down.
 */
using Game.Model;
using Game.UI;

namespace Game.Tests.board.hints;

public class MergeHintTests
{
    // Fruit ids: no early order asks for them. 2010 tops its line; 1101 is a generator.
    const int Cherry = 2001, FruitTop = 2010, SeedPot = 1101;

    /// <summary>
    /// Copies the values into a new list, so a result a test holds on to does not change when the
    /// hints are cleared.
    /// </summary>
    static List<Item> Hinted() => MergeBoard.ProductRecommend.RecommendProductsDic.Values.ToList();

    static BoardKit EmptyBoard()
    {
        var kit = new BoardKit();
        kit.Clear();
        // Comes after the clear, so each test starts without hints or idle time from the board as
        // it was built.
        MergeBoard.ProductRecommend.ResetState();
        return kit;
    }

    [Theory]
    // states of the items of one product on the board → how many pulse, and whether a cobweb one is among them
    [InlineData("Open Open", 2, false)]
    [InlineData("Open Cobweb", 2, true)]
    [InlineData("Open Open Cobweb", 2, true)]
    [InlineData("Cobweb Cobweb", 0, false)]
    [InlineData("Open Bubble", 0, false)]
    [InlineData("Open", 0, false)]
    public void After_three_idle_seconds_one_pair_pulses_preferring_a_cobweb(string states, int pulsing, bool withCobweb)
    {
        using var kit = EmptyBoard();
        int col = 0;
        // Lays the items side by side on row 4: "Open Open Cobweb" fills columns 0, 1 and 2.
        foreach (string s in states.Split(' ')) BoardKit.Put(Cherry, 4, col++, Enum.Parse<ItemState>(s));
        kit.Game.Seconds(2.2f);
        Assert.Empty(Hinted());
        // 2.2 s was still too early; 3.7 s in all is past the three seconds.
        kit.Game.Seconds(1.5f);

        List<Item> hinted = Hinted();
        Assert.Equal(pulsing, hinted.Count);
        Assert.Equal(withCobweb, hinted.Any(p => p.Data.State == ItemState.Cobweb));
        Assert.All(hinted, p => Assert.True(p.View.IsBreathing));
        // Two cobweb items give no hint, so a hinted pair needs at least one open item.
        if (pulsing == 2) Assert.Contains(hinted, p => p.Data.State == ItemState.Open);
    }

    [Fact]
    public void Generators_items_at_the_top_of_their_line_and_items_in_the_bag_are_never_hinted()
    {
        using var kit = EmptyBoard();
        BoardKit.Put(SeedPot, 4, 0);
        BoardKit.Put(SeedPot, 4, 1);
        BoardKit.Put(FruitTop, 5, 0);
        BoardKit.Put(FruitTop, 5, 1);
        BoardKit.Put(Cherry, 6, 0);
        // With the Cherry on row 6 this would make a pair if items in the bag counted.
        MergeBoard.ProductManager.CreateOriginalProduct(Cherry, null, ItemState.Open, ItemPlace.Bag, 0, true, false);
        kit.Game.Seconds(4);
        Assert.Empty(Hinted());
        // The search came up empty and says so in this flag, which the next new item has to clear.
        Assert.True(MergeBoard.ProductRecommend.NoRecommend);

        // A new item wakes the hints again.
        BoardKit.Put(Cherry, 6, 1);
        // Checked before any frame runs, so putting the item down clears the flag by itself.
        Assert.False(MergeBoard.ProductRecommend.NoRecommend);
        kit.Game.Seconds(3.5f);
        Assert.Equal(new[] { 6, 6 }, Hinted().Select(p => p.Tile.Row));
    }

    /// <summary>
    /// Stands in for the board's orders and claims one product as wanted; removing and closing do
    /// nothing.
    /// </summary>
    sealed class Wants : IBoardOrders
    {
        public int id;
        public bool OrderProductsAdd(int productId) => productId == id;
        public void OrderProductsRemove(int productId) { }
        public bool IsOrderProducts(int productId) => productId == id;
        public void CloseOpeContent() { }
    }

    [Fact]
    public void Items_a_displayed_order_asks_for_are_kept_for_the_order_and_never_hinted()
    {
        using var kit = EmptyBoard();
        // Orders is static, so the real object is put back in the finally block, even when the
        // assertion fails and before the kit is disposed.
        IBoardOrders real = MergeBoard.Orders;
        MergeBoard.Orders = new Wants { id = Cherry };
        try
        {
            BoardKit.Put(Cherry, 4, 0);
            BoardKit.Put(Cherry, 4, 1);
            // Without the order this pair would be hinted by now, as in the tests above.
            kit.Game.Seconds(4);
            Assert.Empty(Hinted());
        }
        finally { MergeBoard.Orders = real; }
    }

    [Fact]
    public void A_press_stops_the_pulse_and_restarts_the_idle_count()
    {
        using var kit = EmptyBoard();
        Item a = BoardKit.Put(Cherry, 4, 0);
        Item b = BoardKit.Put(Cherry, 4, 1);
        kit.Game.Seconds(3.5f);
        Assert.Equal(2, Hinted().Count);

        // The press lands away from the pair, so it counts wherever on the board it falls.
        kit.Tap(0, 6);
        Assert.Empty(Hinted());
        Assert.False(a.View.IsBreathing || b.View.IsBreathing);
        // The icon must return to its plain size, not stay at whatever scale the pulse had
        // reached.
        Assert.Equal(Vector3.One, a.View.Icon.rectTransform.localScale);
        // Two seconds after the press is too early; four are enough, so the count began again at
        // the press.
        kit.Game.Seconds(2);
        Assert.Empty(Hinted());
        kit.Game.Seconds(2);
        Assert.Equal(2, Hinted().Count);
    }

    [Fact]
    public void A_hint_pulses_a_few_times_then_rests_and_pulses_again_after_a_longer_idle_spell()
    {
        using var kit = EmptyBoard();
        Item a = BoardKit.Put(Cherry, 4, 0);
        BoardKit.Put(Cherry, 4, 1);
        kit.Game.Seconds(3.5f);
        Assert.True(a.View.IsBreathing);

        // Three pulses of 0.9 s: then the pair stays the hint, at rest.
        kit.Game.Seconds(3);
        Assert.Equal(2, Hinted().Count);
        Assert.False(a.View.IsBreathing);
        Assert.Equal(Vector3.One, a.View.Icon.rectTransform.localScale);

        // Counted from a first pulse at 3 s, this wait ends half a second before RepeatTime and
        // the next one 1.5 s after it.
        kit.Game.Seconds(MergeHint.RepeatTime - 4);
        Assert.False(a.View.IsBreathing);
        kit.Game.Seconds(2);
        Assert.True(a.View.IsBreathing);
        Assert.Equal(2, Hinted().Count);
    }

    [Fact]
    public void No_hint_shows_while_a_dialog_covers_the_board()
    {
        using var kit = EmptyBoard();
        BoardKit.Put(Cherry, 4, 0);
        BoardKit.Put(Cherry, 4, 1);
        var bag = Gui.AddPop<Bag>();
        kit.Game.Seconds(5);
        Assert.Empty(Hinted());
        bag.ForceClose();
        // Shorter than the three seconds, so idle time spent under the dialog counts and the hint
        // comes soon after closing.
        kit.Game.Seconds(1.5f);
        Assert.Equal(2, Hinted().Count);
    }

    [Fact]
    public void A_hinted_item_leaving_the_map_stops_both_and_a_new_hint_follows()
    {
        using var kit = EmptyBoard();
        Item a = BoardKit.Put(Cherry, 4, 0);
        Item b = BoardKit.Put(Cherry, 4, 1);
        // A second pair, so one is still whole after an item of the hinted pair is removed.
        BoardKit.Put(Cherry + 1, 6, 0);
        BoardKit.Put(Cherry + 1, 6, 1);
        kit.Game.Seconds(3.5f);
        Item[] first = Hinted().ToArray();
        Assert.Equal(2, first.Length);

        first[0].Remove();
        // No frame runs between the removal and these checks: the partner has to be released at
        // once.
        Assert.Empty(Hinted());
        Assert.False(first[1].View.IsBreathing);
        kit.Game.Seconds(3.5f);
        Assert.Equal(2, Hinted().Count);
    }

    [Fact]
    public void No_hint_is_worked_out_while_the_board_is_paused()
    {
        using var kit = EmptyBoard();
        BoardKit.Put(Cherry, 4, 0);
        BoardKit.Put(Cherry, 4, 1);
        MergeBoard.Instance.Pause(true);
        kit.Game.Seconds(5);
        Assert.Empty(Hinted());
        MergeBoard.Instance.Pause(false);
        // Gives a whole idle spell after resuming, unlike the dialog test, where 1.5 s is enough.
        kit.Game.Seconds(3.5f);
        Assert.Equal(2, Hinted().Count);
    }
}
