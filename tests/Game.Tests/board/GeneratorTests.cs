using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;

namespace Game.Tests.board;

public class GeneratorTests
{
    // Seed Pot: a click generator, 8 on the shelf, one item per pop for 1 energy, 75 s a cycle.
    const int SeedPot = 1101;

    static int ItemsExcept(Product keep)
    {
        int n = 0;
        GBattle.productManager.forEach(p => { if (p != keep) n++; });
        return n;
    }

    [Fact]
    public void First_tap_selects_second_tap_pops_once_per_tap_and_charges_energy_once_per_pop()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product gen = BoardKit.Put(SeedPot, 4, 3);
        int energy = BoardKit.Energy;

        kit.Tap(4, 3);
        Assert.True(GBattle.mapManager.isChooseProduct(gen));
        Assert.Equal(0, ItemsExcept(gen));

        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.Equal(1, ItemsExcept(gen));
        Assert.Equal(energy - 1, BoardKit.Energy);
        Assert.Equal(7, gen.creators[0].data.shopCount);
        // The item jumped to the nearest free tile: the one above.
        Assert.False(BoardKit.T(3, 3).isEmpty());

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
        Product gen = BoardKit.Put(SeedPot, 4, 3);
        ProductCreator pc = gen.creators[0];
        kit.Tap(4, 3);
        for (int i = 0; i < 8; i++)
        {
            kit.Tap(4, 3);
            kit.Game.Frames(35);
        }
        Assert.Equal(0, pc.data.shopCount);
        Assert.True(pc.createClock.img.activeSelf);
        WordFly.shown.Clear();
        kit.Tap(4, 3);
        Assert.Contains("Recharging!", WordFly.shown);

        kit.Game.Seconds(pc.cfg.createCD + 1.5f);
        Assert.Equal(1, pc.data.shopCount);
    }

    [Fact]
    public void Without_energy_a_pop_says_No_Energy_and_makes_nothing_and_a_full_board_says_Board_Full_and_costs_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product gen = BoardKit.Put(SeedPot, 4, 3);
        bool storeAsked = false;
        GBattle.openEnergyStore = () => storeAsked = true;
        DB.User.setItem(MyItemType.Energy, 0);
        WordFly.shown.Clear();
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("No Energy!", WordFly.shown);
        Assert.True(storeAsked);
        Assert.Equal(0, ItemsExcept(gen));
        Assert.Equal(8, gen.creators[0].data.shopCount);

        DB.User.setItem(MyItemType.Energy, 50);
        for (int r = 0; r < GlobalData.TILE_ROW; r++)
            for (int c = 0; c < GlobalData.TILE_COL; c++)
                if (BoardKit.T(r, c).isEmpty()) BoardKit.Put(1010, r, c);
        WordFly.shown.Clear();
        kit.Tap(4, 3);
        Assert.Contains("Board Full!", WordFly.shown);
        Assert.Equal(50, BoardKit.Energy);
        Assert.Equal(8, gen.creators[0].data.shopCount);
    }

    [Fact]
    public void Catch_up_after_time_away_turns_whole_cycles_into_stock_and_keeps_the_rest_of_a_cycle()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product gen = BoardKit.Put(SeedPot, 4, 3);
        ProductCreator pc = gen.creators[0];
        pc.data.shopCount = 0;
        pc.createClock?.des();
        pc.createClock = null;
        pc.refresh(50);
        Assert.Equal(50, pc.createClock.nowSecond);

        // 50 s done + 130 s away = 180 s: two cycles of 75 s, 30 s into the third.
        kit.Game.Pause(130);
        Assert.Equal(2, pc.data.shopCount);
        Assert.Equal(30, pc.createClock.nowSecond, 0.5);
    }

    [Fact]
    public void An_automatic_generator_fills_only_its_eight_neighbours_and_charges_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product bags = BoardKit.Put(5101, 0, 0);
        ProductCreator pc = bags.creators[0];
        Assert.Equal(ProductCreatorType.Auto, pc.type);
        pc.data.shopCount = 6;
        int energy = BoardKit.Energy;
        kit.Game.Seconds(8);
        Assert.Equal(3, ItemsExcept(bags));
        Assert.Equal(energy, BoardKit.Energy);
        Assert.Equal(3, pc.data.shopCount);
    }

    [Fact]
    public void A_box_generator_unlocks_by_waiting_and_when_emptied_leaves_its_item_on_the_tile()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Product crate = BoardKit.Put(7001, 4, 3);
        ProductCreator pc = crate.creators[0];
        Assert.True(pc.data.isLock);
        WordFly.shown.Clear();
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("Locked!", WordFly.shown);

        pc.boxUnlock();
        kit.Game.Seconds(pc.cfg.boxCD + 1.5f);
        Assert.False(pc.data.isUnlocking);
        pc.data.shopCount = 1;
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        Assert.Equal(pc.cfg.destroyToProduct, BoardKit.At(4, 3).data.id);
        Assert.False(GBattle.productManager.contains(crate));
    }

    [Fact]
    public void A_bubble_ages_into_its_product_and_the_countdown_stands_still_in_the_bag()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Carrot bubbles become a coin after 180 s.
        Product bubble = BoardKit.Put(1004, 4, 3, ProductState.Bubble);
        kit.Game.Seconds(100);
        float aged = bubble.bubbleClock.nowSecond;
        // The scheduler repeats a tick a frame late at most, so 100 s give 98 to 100 steps.
        Assert.InRange(aged, 97, 100);
        bubble.fsmPut.changeStateEnum(ProductPutState.Bag);
        kit.Game.Seconds(100);
        Assert.Equal(aged, bubble.bubbleClock.nowSecond);
        Assert.True(bubble.fsmPut.changeStateEnum(ProductPutState.Map));
        kit.Game.Seconds(90);
        Assert.False(GBattle.productManager.contains(bubble));
        Assert.Contains(GBattle.productManager.snapshot(), p => p.data.id == 6001);
    }
}
