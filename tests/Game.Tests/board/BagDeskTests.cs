/*
 * Checks the two places an item can wait off the board: the bag, with its slots for gems, and the
 * desk, where rewards queue. Apart from the row layout, which is plain calculation, each test
 * starts a BoardKit and then sets the static Records that the game reads. Item tests clear the
 * board, add their own items and act through drags, taps or direct calls. Frames are run after a
 * tap, so that the game has handled it before the result is read.
 */
using Engine.Core;
using Engine.EventSystems;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.board;

public class BagDeskTests
{
    /// <summary>
    /// The slots shown are the owned ones plus one for sale, cut into fives: 7 + 1 = 8 gives 5 and
    /// 3, and 4 + 1 fills one row. At 19 of 20 the rows reach the maximum and the last one is
    /// expected to offer no purchase.
    /// </summary>
    [Theory]
    [InlineData(7, 20, new[] { 5, 3 }, true)]
    [InlineData(4, 20, new[] { 5 }, true)]
    [InlineData(19, 20, new[] { 5, 5, 5, 5 }, false)]
    [InlineData(3, 20, new[] { 4 }, true)]
    public void Bag_rows_show_the_owned_slots_and_one_for_sale_five_to_a_row(int owned, int max, int[] rowSlots, bool lastCanBuy)
    {
        List<BagModel> rows = BagModel.CreateDatas(owned, max, Array.Empty<Item>());
        Assert.Equal(rowSlots, rows.Select(r => r.SlotCount));
        Assert.Equal(lastCanBuy, rows[^1].CanBuy);
        // An offer in an earlier row would put a slot for sale among the owned ones.
        Assert.All(rows.SkipLast(1), r => Assert.False(r.CanBuy));
    }

    /// <summary>
    /// The price must be strictly below the balance: 50 gems do not buy a slot at 50, while 51 do
    /// and leave 1. A refusal changes neither the slots nor the gems.
    /// </summary>
    [Fact]
    public void A_slot_is_bought_only_with_more_gems_than_its_price()
    {
        using var kit = new BoardKit();
        int slots = Records.Battle.BagSlot;
        Records.User.SetItem(Goods.Gems, 50);
        Assert.False(Bag.BuySlot(50, 0));
        Assert.Equal(slots, Records.Battle.BagSlot);
        Assert.Equal(50, Records.User.GetItem(Goods.Gems));
        Records.User.SetItem(Goods.Gems, 51);
        Assert.True(Bag.BuySlot(50, 0));
        Assert.Equal(slots + 1, Records.Battle.BagSlot);
        Assert.Equal(1, Records.User.GetItem(Goods.Gems));
    }

    [Fact]
    public void Dropping_on_the_bag_parks_the_item_a_full_bag_says_Board_Full_and_the_pop_up_takes_items_out()
    {
        using var kit = new BoardKit();
        Records.User.Level = Game.Config.Constants.BagOpenLevel;
        // The level was written straight into the record, so the bottom bar is told by hand before
        // its bag button is used.
        MergeBoardBottom.Ins.OnLevelUp(null);
        kit.Clear();
        Vector2 bag = PointerDriver.CentreOf(MergeBoardBottom.Ins.BagBtn.rectTransform);
        // One slot is enough for the first item and makes the bag full for the second.
        Records.Battle.BagSlot = 1;
        Item first = BoardKit.Put(1001, 8, 3);
        Item second = BoardKit.Put(2001, 8, 4);

        kit.Drag(BoardKit.Centre(8, 3), bag);
        Assert.Equal(ItemPlace.Bag, first.Data.PState);
        // Parking also frees the tile; an item is in the bag or on a tile, not both.
        Assert.Null(first.Tile);

        // Emptied so that the message found below can only come from the second drag.
        WordFly.Shown.Clear();
        kit.Drag(BoardKit.Centre(8, 4), bag);
        Assert.Contains("Board Full!", WordFly.Shown);
        Assert.Equal(ItemPlace.Map, second.Data.PState);
        Assert.NotNull(second.Tile);

        kit.Pointer.Tap(bag);
        kit.Game.Frames(30);
        Bag pop = Assert.IsType<Bag>(Gui.PopLayers.Last());
        // Three parents above the item's view is the pop-up's row container, which proves that the
        // parked item's own view is shown there, not a copy.
        Assert.Same(pop.RowsRoot, first.View.Trans.parent.parent.parent);
        // A tap on an item inside the pop-up sends it back to a tile.
        kit.Pointer.Tap(PointerDriver.CentreOf(first.View.Trans));
        kit.Game.Frames(40);
        Assert.Equal(ItemPlace.Map, first.Data.PState);
        Assert.NotNull(first.Tile);
        Assert.DoesNotContain(kit.Game.Logs, l => l.type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void A_bubble_is_never_parked_in_the_bag()
    {
        using var kit = new BoardKit();
        Records.User.Level = Game.Config.Constants.BagOpenLevel;
        MergeBoardBottom.Ins.OnLevelUp(null);
        kit.Clear();
        // The bag is opened and the drag made as in the test above, so the Bubble state is what
        // keeps this item on the board.
        Item bubble = BoardKit.Put(1001, 8, 3, ItemState.Bubble);
        kit.Drag(BoardKit.Centre(8, 3), PointerDriver.CentreOf(MergeBoardBottom.Ins.BagBtn.rectTransform));
        Assert.Equal(ItemPlace.Map, bubble.Data.PState);
    }

    [Fact]
    public void Rewards_wait_on_the_desk_with_a_count_and_each_tap_places_the_oldest()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Created in this order, so 1001 is the oldest and the first to leave.
        foreach (int id in new[] { 1001, 2001, 3001 })
            MergeBoard.ProductManager.CreateOriginalProduct(id, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        DeskContent desk = MergeBoard.DeskContent;
        Assert.Equal("3", desk.Num.text);
        Assert.True(desk.Badge.activeSelf);
        // The desk takes one cell of the order grid however many rewards wait on it.
        Assert.Equal(1, MergeBoard.OrderGrid.GridItems.Count(g => g == desk.GridItem));
        // Only the front reward is visible; the others stay hidden until their turn.
        Assert.True(desk.DeskProducts[0].View.gameObject.activeSelf);
        Assert.False(desk.DeskProducts[1].View.gameObject.activeSelf);
        kit.Game.Frames(45);

        kit.Pointer.Tap(PointerDriver.CentreOf(desk.Bg));
        kit.Game.Frames(40);
        // First in, first out: 1001 has left the queue and now has a tile, and the other two keep
        // their order.
        Assert.Equal(new[] { 2001, 3001 }, desk.DeskProducts.Select(p => p.Data.Id));
        Assert.Contains(MergeBoard.ProductManager.Snapshot(), p => p.Data.Id == 1001 && p.Tile != null);
    }

    [Fact]
    public void Item_rewards_granted_off_the_board_land_in_the_desk_cache_and_on_the_desk_next_time()
    {
        using var kit = new BoardKit();
        kit.Clear();
        // Only the id is recorded at first. CheckDescCache then creates the item on the desk and
        // empties the cache, so the reward is not handed out a second time.
        Records.Battle.AddDeskCache(1005);
        MergeBoard.MapGenerate.CheckDescCache();
        Assert.Empty(Records.Battle.GetDeskCache());
        Assert.Equal(new[] { 1005 }, MergeBoard.DeskContent.DeskProducts.Select(p => p.Data.Id));
    }
}
