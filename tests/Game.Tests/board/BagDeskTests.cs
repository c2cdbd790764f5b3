using Engine;
using Engine.EventSystems;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

public class BagDeskTests
{
    [Theory]
    [InlineData(7, 20, new[] { 5, 3 }, true)]
    [InlineData(4, 20, new[] { 5 }, true)]
    [InlineData(19, 20, new[] { 5, 5, 5, 5 }, false)]
    [InlineData(3, 20, new[] { 4 }, true)]
    public void Bag_rows_show_the_owned_slots_and_one_for_sale_five_to_a_row(int owned, int max, int[] rowSlots, bool lastCanBuy)
    {
        List<BagModel> rows = BagModel.createDatas(owned, max, Array.Empty<Product>());
        Assert.Equal(rowSlots, rows.Select(r => r.slotCount));
        Assert.Equal(lastCanBuy, rows[^1].canBuy);
        Assert.All(rows.SkipLast(1), r => Assert.False(r.canBuy));
    }

    [Fact]
    public void A_slot_is_bought_only_with_more_gems_than_its_price()
    {
        using var kit = new BoardKit();
        int slots = DB.Battle.BagSlot;
        DB.User.setItem(MyItemType.Gems, 50);
        Assert.False(Bag.buySlot(50, 0));
        Assert.Equal(slots, DB.Battle.BagSlot);
        Assert.Equal(50, DB.User.getItem(MyItemType.Gems));
        DB.User.setItem(MyItemType.Gems, 51);
        Assert.True(Bag.buySlot(50, 0));
        Assert.Equal(slots + 1, DB.Battle.BagSlot);
        Assert.Equal(1, DB.User.getItem(MyItemType.Gems));
    }

    [Fact]
    public void Dropping_on_the_bag_parks_the_item_a_full_bag_says_Board_Full_and_the_pop_up_takes_items_out()
    {
        using var kit = new BoardKit();
        DB.User.Level = Game.Config.cf_const.bagOpenLevel;
        GBattleBottom.ins.onLevelUp(null);
        kit.Clear();
        Vector2 bag = PointerDriver.CentreOf(GBattleBottom.ins.bagBtn.rectTransform);
        DB.Battle.BagSlot = 1;
        Product first = BoardKit.Put(1001, 8, 3);
        Product second = BoardKit.Put(2001, 8, 4);

        kit.Drag(BoardKit.Centre(8, 3), bag);
        Assert.Equal(ProductPutState.Bag, first.data.pState);
        Assert.Null(first.tile);

        WordFly.shown.Clear();
        kit.Drag(BoardKit.Centre(8, 4), bag);
        Assert.Contains("Board Full!", WordFly.shown);
        Assert.Equal(ProductPutState.Map, second.data.pState);
        Assert.NotNull(second.tile);

        kit.Pointer.Tap(bag);
        kit.Game.Frames(30);
        Bag pop = Assert.IsType<Bag>(GUIManager.popLayers.Last());
        Assert.Same(pop.rowsRoot, first.view.trans.parent.parent.parent);
        kit.Pointer.Tap(PointerDriver.CentreOf(first.view.trans));
        kit.Game.Frames(40);
        Assert.Equal(ProductPutState.Map, first.data.pState);
        Assert.NotNull(first.tile);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_bubble_is_never_parked_in_the_bag()
    {
        using var kit = new BoardKit();
        DB.User.Level = Game.Config.cf_const.bagOpenLevel;
        GBattleBottom.ins.onLevelUp(null);
        kit.Clear();
        Product bubble = BoardKit.Put(1001, 8, 3, ProductState.Bubble);
        kit.Drag(BoardKit.Centre(8, 3), PointerDriver.CentreOf(GBattleBottom.ins.bagBtn.rectTransform));
        Assert.Equal(ProductPutState.Map, bubble.data.pState);
    }

    [Fact]
    public void Rewards_wait_on_the_desk_with_a_count_and_each_tap_places_the_oldest()
    {
        using var kit = new BoardKit();
        kit.Clear();
        foreach (int id in new[] { 1001, 2001, 3001 })
            GBattle.productManager.createOriginalProduct(id, null, ProductState.Open, ProductPutState.Desk, 0, true, false);
        DeskContent desk = GBattle.deskContent;
        Assert.Equal("3", desk.num.text);
        Assert.True(desk.badge.activeSelf);
        Assert.Equal(1, GBattle.orderGrid.gridItems.Count(g => g == desk.gridItem));
        Assert.True(desk.deskProducts[0].view.gameObject.activeSelf);
        Assert.False(desk.deskProducts[1].view.gameObject.activeSelf);
        kit.Game.Frames(45);

        kit.Pointer.Tap(PointerDriver.CentreOf(desk.bg));
        kit.Game.Frames(40);
        Assert.Equal(new[] { 2001, 3001 }, desk.deskProducts.Select(p => p.data.id));
        Assert.Contains(GBattle.productManager.snapshot(), p => p.data.id == 1001 && p.tile != null);
    }

    [Fact]
    public void Item_rewards_granted_off_the_board_land_in_the_desk_cache_and_on_the_desk_next_time()
    {
        using var kit = new BoardKit();
        kit.Clear();
        DB.Battle.addDeskCache(1005);
        GBattle.mapGenerate.checkDescCache();
        Assert.Empty(DB.Battle.getDeskCache());
        Assert.Equal(new[] { 1005 }, GBattle.deskContent.deskProducts.Select(p => p.data.id));
    }
}
