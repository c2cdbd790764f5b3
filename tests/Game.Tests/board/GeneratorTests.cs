/*
 * Exercises item generators and timed items on a booted board: popping by taps, energy cost,
 * restocking, unlocking and bubbles. A first tap selects a generator and a further tap pops from
 * it, so tests tap twice unless it is still selected. Stock is kept in Data.ShopCount and the
 * running cycle in CreateClock; several tests write the stock directly to reach a state quickly.
 * Messages are read from the static WordFly.Shown, which is cleared before the tap under test.
 */
using Engine.Core;
using Engine.UI;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

public class GeneratorTests
{
    // Seed Pot: a click generator, 8 on the shelf, one item per pop for 1 energy, 75 s a cycle.
    const int SeedPot = 1101;

    /// <summary>
    /// Counts the items on the board other than the given one, compared by reference, so a popped
    /// item of the same id would still count.
    /// </summary>
    static int ItemsExcept(Item keep)
    {
        int n = 0;
        MergeBoard.ProductManager.ForEach(p => { if (p != keep) n++; });
        return n;
    }

    [Fact]
    public void First_tap_selects_second_tap_pops_once_per_tap_and_charges_energy_once_per_pop()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        int energy = BoardKit.Energy;

        kit.Tap(4, 3);
        Assert.True(MergeBoard.MapManager.IsChooseProduct(gen));
        Assert.Equal(0, ItemsExcept(gen));

        kit.Tap(4, 3);
        // Gives the popped item time to land before the board is read.
        kit.Game.Frames(40);
        Assert.Equal(1, ItemsExcept(gen));
        Assert.Equal(energy - 1, BoardKit.Energy);
        Assert.Equal(7, gen.Creators[0].Data.ShopCount);
        // The item jumped to the nearest free tile: the one above.
        Assert.False(BoardKit.T(3, 3).IsEmpty());

        // The generator stayed selected after the pop, so one tap is enough for the next.
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.Equal(2, ItemsExcept(gen));
        Assert.Equal(energy - 2, BoardKit.Energy);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void An_emptied_shelf_says_Recharging_and_shows_the_ring_then_refills_after_a_cycle()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        Generator pc = gen.Creators[0];
        kit.Tap(4, 3);
        // One tap has selected the pot; eight more take all 8 items. The loop must end before the
        // cycle begun by the first pop is over, or a fresh item would be on the shelf.
        for (int i = 0; i < 8; i++)
        {
            kit.Tap(4, 3);
            kit.Game.Frames(35);
        }
        Assert.Equal(0, pc.Data.ShopCount);
        Assert.True(pc.CreateClock.Img.activeSelf);
        WordFly.Shown.Clear();
        kit.Tap(4, 3);
        Assert.Contains("Recharging!", WordFly.Shown);

        // The cycle is already partly done, so a full CreateCD plus a margin completes it once but
        // does not reach the end of a second.
        kit.Game.Seconds(pc.Cfg.CreateCD + 1.5f);
        Assert.Equal(1, pc.Data.ShopCount);
    }

    [Fact]
    public void Without_energy_a_pop_says_No_Energy_and_makes_nothing_and_a_full_board_says_Board_Full_and_costs_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        Records.User.SetItem(Goods.Energy, 0);
        WordFly.Shown.Clear();
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("No Energy!", WordFly.Shown);
        // The refused pop also opens the energy store. Single demands exactly one open store, and
        // it is closed before the board is tapped again.
        StoreEnergy store = Gui.PopLayers.OfType<StoreEnergy>().Single(p => !p.IsClosed);
        store.Close();
        kit.Game.Seconds(0.5f);
        Assert.Equal(0, ItemsExcept(gen));
        Assert.Equal(8, gen.Creators[0].Data.ShopCount);

        // With energy back and a full shelf, the lack of a free tile is the one thing left to stop
        // a pop.
        Records.User.SetItem(Goods.Energy, 50);
        for (int r = 0; r < GlobalData.TILEROW; r++)
            for (int c = 0; c < GlobalData.TILECOL; c++)
                if (BoardKit.T(r, c).IsEmpty()) BoardKit.Put(1010, r, c);
        WordFly.Shown.Clear();
        kit.Tap(4, 3);
        Assert.Contains("Board Full!", WordFly.Shown);
        // The refusal must come before payment: neither energy nor stock has changed.
        Assert.Equal(50, BoardKit.Energy);
        Assert.Equal(8, gen.Creators[0].Data.ShopCount);
    }

    [Fact]
    public void Catch_up_after_time_away_turns_whole_cycles_into_stock_and_keeps_the_rest_of_a_cycle()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        Generator pc = gen.Creators[0];
        pc.Data.ShopCount = 0;
        // Drops any running clock, which may be null, so that Refresh builds a new one that starts
        // at the 50 s it is given.
        pc.CreateClock?.Des();
        pc.CreateClock = null;
        pc.Refresh(50);
        Assert.Equal(50, pc.CreateClock.NowSecond);

        // 50 s done + 130 s away = 180 s: two cycles of 75 s, 30 s into the third.
        kit.Game.Pause(130);
        Assert.Equal(2, pc.Data.ShopCount);
        Assert.Equal(30, pc.CreateClock.NowSecond, 0.5);
    }

    [Fact]
    public void An_automatic_generator_fills_only_its_eight_neighbours_and_charges_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // A corner tile has three neighbours on the board instead of eight: (0,1), (1,0) and
        // (1,1).
        Item bags = BoardKit.Put(5101, 0, 0);
        Generator pc = bags.Creators[0];
        Assert.Equal(GeneratorKind.Auto, pc.Type);
        // More stock than the corner has room for, so the free tiles set the limit and 6 - 3 = 3
        // items stay on the shelf.
        pc.Data.ShopCount = 6;
        int energy = BoardKit.Energy;
        kit.Game.Seconds(8);
        Assert.Equal(3, ItemsExcept(bags));
        Assert.Equal(energy, BoardKit.Energy);
        Assert.Equal(3, pc.Data.ShopCount);
    }

    [Fact]
    public void A_generator_shows_the_stock_of_its_shelf_and_once_empty_the_time_to_its_next_item()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        Generator pc = gen.Creators[0];
        kit.Game.Frames(2);
        // Looks the text up again on each call and includes inactive objects, so it can still be
        // found once the stock display is hidden.
        Text stock() => gen.View.EnergyNode.GetComponentInChildren<Text>(true);
        Assert.Equal(pc.Cfg.StorageCount.ToString(System.Globalization.CultureInfo.InvariantCulture), stock().text);
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.Equal((pc.Cfg.StorageCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), stock().text);

        // The next pop empties the shelf, which swaps the stock number for the time left.
        pc.Data.ShopCount = 1;
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.False(stock().gameObject.activeInHierarchy);
        Assert.True(pc.CreateClock.TimeTag.gameObject.activeInHierarchy);
        // The production started with the first pop: the text is what is left of it.
        Assert.Equal(Clock.Short((int)MathF.Ceiling(pc.CreateClock.GetRemainTime())), pc.CreateClock.TimeTxt.text);
        // At least a second must already be gone. A clock started by the pop that emptied the
        // shelf, not by the first one, would still show nearly the full CreateCD.
        Assert.InRange(pc.CreateClock.GetRemainTime(), 1, pc.Cfg.CreateCD - 1);
    }

    /// <summary>
    /// The cases under an hour read as minutes and seconds. 3725 s is 1 h 2 min 5 s, and the
    /// seconds are dropped.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(900, "15:00")]
    [InlineData(3725, "1h02m")]
    public void Times_on_a_tile_are_short(int seconds, string text) => Assert.Equal(text, Clock.Short(seconds));

    [Fact]
    public void A_box_generator_unlocks_by_waiting_and_when_emptied_leaves_its_item_on_the_tile()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item crate = BoardKit.Put(7001, 4, 3);
        Generator pc = crate.Creators[0];
        Assert.True(pc.Data.IsLock);
        WordFly.Shown.Clear();
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("Locked!", WordFly.Shown);

        pc.BoxUnlock();
        // The crate says how long it still waits, counting down.
        kit.Game.Seconds(2);
        Assert.True(pc.UnlockClock.TimeTag.gameObject.activeInHierarchy);
        // Two texts are allowed because a tick can come late: with a wait of 60 s, that is 0:58 or
        // 0:59.
        Assert.Contains(pc.UnlockClock.TimeTxt.text, new[] { Clock.Short(pc.Cfg.BoxCD - 2), Clock.Short(pc.Cfg.BoxCD - 1) });
        kit.Game.Seconds(pc.Cfg.BoxCD);
        Assert.False(pc.Data.IsUnlocking);
        // Leaves one item, so the next tap takes the last of the stock and the crate gives way to
        // its DestroyToProduct item on the same tile.
        pc.Data.ShopCount = 1;
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.Equal(pc.Cfg.DestroyToProduct, BoardKit.At(4, 3).Data.Id);
        Assert.False(MergeBoard.ProductManager.Contains(crate));
    }

    [Fact]
    public void A_bubble_ages_into_its_product_and_the_countdown_stands_still_in_the_bag()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Carrot bubbles become a coin after 180 s.
        Item bubble = BoardKit.Put(1004, 4, 3, ItemState.Bubble);
        kit.Game.Seconds(100);
        float aged = bubble.BubbleClock.NowSecond;
        // The scheduler repeats a tick a frame late at most, so 100 s give 98 to 100 steps.
        Assert.InRange(aged, 97, 100);
        bubble.FsmPut.ChangeStateEnum(ItemPlace.Bag);
        kit.Game.Seconds(100);
        // Exact equality, with no tolerance: not one tick may pass in the bag.
        Assert.Equal(aged, bubble.BubbleClock.NowSecond);
        Assert.True(bubble.FsmPut.ChangeStateEnum(ItemPlace.Map));
        // At least 97 s before the bag and about 90 s now go past the 180 s limit; the 100 s in
        // the bag are not needed to get there.
        kit.Game.Seconds(90);
        Assert.False(MergeBoard.ProductManager.Contains(bubble));
        // The bubble is not just removed but leaves the coin, 6001, behind.
        Assert.Contains(MergeBoard.ProductManager.Snapshot(), p => p.Data.Id == 6001);
    }
}
