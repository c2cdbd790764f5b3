/*
 * Checks what the board writes, when it writes and what a later game makes of it. Most tests put
 * items on a cleared board, let time pass or end the game, and then compare the live registry, the
 * wallet and Records.Products. Some keep one game and restart it; others boot a second game on the
 * same store and clock. BoardKit's helpers reach the board through static state, so after a
 * restart they answer for the new game, and anything wanted from the old one must be read before
 * it ends.
 */
using Engine.Core;
using Game.Data;
using Game.Economy;
using Game.Model;

namespace Game.Tests.board;

public class SavingTests
{
    /// <summary>
    /// Lists the taken cells row by row, for example "4,3:1101/Open". Empty cells add nothing, so
    /// equal strings mean equal ids and states on equal cells; stock, bag and desk are not covered.
    /// </summary>
    static string Layout()
    {
        var cells = new List<string>();
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 7; c++)
            {
                Item p = BoardKit.At(r, c);
                if (p != null) cells.Add(r + "," + c + ":" + p.Data.Id + "/" + p.Data.State);
            }
        return string.Join(" ", cells);
    }

    [Fact]
    public void A_new_player_gets_map_one_cell_for_cell_with_its_generators_counted()
    {
        using var kit = new BoardKit();
        foreach (var cell in MergeBoard.MapGenerate.GetOriginalDatas())
        {
            Item p = BoardKit.At(cell.Row, cell.Col);
            Assert.NotNull(p);
            Assert.Equal(cell.ProductId, p.Data.Id);
            // A cell with an unlock level from 1 up to the player's level starts as a cobweb, and
            // the others keep the state from the map. For a player on level 1, unlock level 1
            // gives a cobweb while 0 and 2 leave the state alone.
            Assert.Equal(cell.UnlockLv > 0 && cell.UnlockLv <= Records.User.Level ? ItemState.Cobweb : cell.State, p.Data.State);
        }
        // The loop proves that the listed items exist; the count proves there are no others.
        Assert.Equal(MergeBoard.MapGenerate.GetOriginalDatas().Count, MergeBoard.ProductManager.Count);
        Assert.Contains(1101, Records.Products.ProducterIds.Get());
        Assert.Contains(2101, Records.Products.ProducterIds.Get());
    }

    [Fact]
    public void A_change_is_written_after_five_idle_seconds_a_touch_restarts_the_wait_and_a_pause_writes_at_once()
    {
        using var kit = new BoardKit();
        // Six seconds outlast the idle wait, so writes from the start and from the clearing are
        // done before the change under test.
        kit.Game.Seconds(6);
        kit.Clear();
        kit.Game.Seconds(6);
        BoardKit.Put(1001, 4, 1);
        BoardKit.Put(1001, 4, 4);
        // Dropping one 1001 on the other merges them into a single 1002, the one record expected
        // below.
        kit.DragTiles(4, 1, 4, 4);
        Assert.True(BoardSave.Ins.NeedSave);

        // Four idle seconds, then a touch held for two: six seconds have passed since the merge,
        // yet nothing is written because the touch restarts the wait. Four seconds after the
        // release it is still pending, and 1.5 more make 5.5, past the limit of five.
        kit.Game.Seconds(4);
        kit.Pointer.Press(new Vector2(5, 5));
        kit.Game.Seconds(2);
        kit.Pointer.Release();
        kit.Game.Seconds(4);
        Assert.True(BoardSave.Ins.NeedSave);
        kit.Game.Seconds(1.5f);
        Assert.False(BoardSave.Ins.NeedSave);
        Assert.Equal(new[] { 1002 }, Records.Products.GetDatas().Select(d => d.Id));

        BoardKit.Put(2001, 0, 0);
        // No idle time has passed since the item was put down, so this write can come from nothing
        // but the pause.
        kit.Game.Pause(1);
        Assert.False(BoardSave.Ins.NeedSave);
        Assert.Equal(2, Records.Products.GetDatas().Count);
    }

    [Fact]
    public void After_a_quit_the_same_board_bag_desk_wallet_and_shelves_come_back_with_clocks_advanced_by_the_time_away()
    {
        // Store, clock and folder are made outside the kit, because both games have to share them.
        var store = new Engine.Storage.MemoryKeyValueStore();
        var clock = new ManualClockSource();
        // Disposed last: after the second game, whose analytics write into it.
        using var dir = new TestFolder();
        var kit = new BoardKit(GameTestHost.Boot(dataDir: dir, store: store, clock: clock));
        Records.User.Level = 5;
        kit.Clear();
        Item gen = BoardKit.Put(1101, 4, 3);
        Generator pc = gen.Creators[0];
        // The first tap selects the generator and the second pops an item, which takes from its
        // stock and gives its clock something to refill.
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        kit.Game.Frames(40);
        kit.Game.Seconds(20);
        // Read now, since this generator belongs to the game that is about to end.
        float ran = pc.CreateClock.NowSecond;
        Item parked = BoardKit.Put(2003, 8, 6);
        Assert.True(parked.FsmPut.ChangeStateEnum(ItemPlace.Bag));
        MergeBoard.ProductManager.CreateOriginalProduct(3001, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        string layout = Layout();
        int energy = BoardKit.Energy;

        kit.Dispose();
        // Time passes while no game is running, so the second game has to work out the absence
        // from the saved time.
        clock.Advance(30);
        using var again = new BoardKit(GameTestHost.Boot(dataDir: dir, store: store, clock: clock));

        Assert.Equal(layout, Layout());
        Item back = BoardKit.At(4, 3);
        Assert.Equal(7, back.Creators[0].Data.ShopCount);
        // Thirty seconds away, with a little room for rounding and for the boot itself: a clock
        // that stood at 20 must come back between 49 and 52.
        Assert.InRange(back.Creators[0].CreateClock.NowSecond, ran + 29, ran + 32);
        // Layout covers map cells alone, so the bag and the desk are compared separately.
        Assert.Equal(new[] { 2003 }, MergeBoard.ProductManager.GetBagsProducts().Select(p => p.Data.Id));
        Assert.Equal(new[] { 3001 }, MergeBoard.DeskContent.DeskProducts.Select(p => p.Data.Id));
        Assert.Equal(energy, BoardKit.Energy);
    }

    [Fact]
    public void A_broken_save_loads_what_it_can_logs_what_it_dropped_and_keeps_the_rest()
    {
        // The broken columns reach the disk and the process dies before anything writes over them.
        using var crash = new CrashKit();
        BoardKit kit = crash.Kit;
        kit.Clear();
        BoardKit.Put(1001, 4, 3);
        BoardKit.Put(2001, 5, 5);
        BoardSave.FlushToSave();
        var cols = Records.Products.Products;
        // The record is stored as parallel columns, one index per item. A row must be added to
        // every column, or all later values would shift to the wrong item.
        void add(int id, int row, int col, int ct = 0)
        {
            cols.Id.Add(id); cols.State.Add(ItemState.Open); cols.PState.Add(ItemPlace.Map);
            cols.UnlockLv.Add(0); cols.Row.Add(row); cols.Col.Add(col); cols.BubbleTimes.Add(0); cols.CtCount.Add(ct);
        }
        add(999999, 1, 1);          // no such item
        add(1002, 20, 3);           // off the board
        add(1003, 4, 3);            // a second item in a taken cell
        add(1101, 6, 6, 1);         // a generator whose record names another generator
        // Supplies the one creator row that the 1101 above announces with its count of one, under
        // an id that does not match.
        Records.Products.Creators.Id.Add(4242); Records.Products.Creators.StoreCount.Add(0); Records.Products.Creators.ShopCount.Add(3);
        Records.Products.Creators.IsLock.Add(false); Records.Products.Creators.IsUnlocking.Add(false); Records.Products.Creators.RunTimes.Add(0);
        // Writes the edited columns themselves; saving through the board would rebuild them from
        // the live items and lose the broken rows.
        Records.Products.FlushToSave(Records.Products.GetDatas());

        kit = crash.Crash();
        kit.Game.Frames(3);

        var ids = MergeBoard.ProductManager.Snapshot().Select(p => p.Data.Id).OrderBy(i => i).ToArray();
        // Of the six saved rows just the unknown id is gone. The item off the board and the one
        // whose cell was taken are kept and, as the next check shows, given a tile.
        Assert.Equal(new[] { 1001, 1002, 1003, 1101, 2001 }, ids);
        Assert.All(MergeBoard.ProductManager.Snapshot(), p => Assert.NotNull(p.Tile));
        // The later record holds the contested cell, and 1001 has been given another one.
        Assert.Equal(1003, BoardKit.At(4, 3).Data.Id);
        // The mismatched creator record is dropped, but the generator itself still works as one.
        Assert.NotNull(BoardKit.At(6, 6).Creators);
        Assert.True(kit.Game.Logged("ProductTile create no this product: 999999"));
        Assert.True(kit.Game.Logged("lies off the board"));
        Assert.True(kit.Game.Logged("saved generator 4242"));
    }

    [Fact]
    public void A_collectable_is_credited_as_it_leaves_the_board_and_a_quit_mid_flight_credits_it_once()
    {
        using var kit = new BoardKit(GameTestHost.Boot(sqlite: true));
        kit.Clear();
        BoardKit.Put(6001, 4, 3);
        BoardKit.Put(6001, 4, 4);
        // Stays behind so that the board is not empty at the restart, which would bring back a new
        // player's layout.
        BoardKit.Put(1001, 0, 0);
        int gold = Records.User.GetItem(Goods.Gold);
        kit.Tap(4, 3);
        kit.Tap(4, 3);
        Assert.Contains("+5 Gold!", WordFly.Shown);
        // The gold is in the wallet while the coin is still flying, as the pending count of one
        // shows. The landing then clears the count and must not add the five again.
        Assert.Equal(gold + 5, Records.User.GetItem(Goods.Gold));
        Assert.Equal(1, TopBar.PendingCount);
        kit.Game.Seconds(1.2f);
        Assert.Equal(0, TopBar.PendingCount);
        Assert.Equal(gold + 5, Records.User.GetItem(Goods.Gold));

        kit.Tap(4, 4);
        kit.Tap(4, 4);
        Assert.Equal(1, TopBar.PendingCount);
        kit.Game.Restart();
        // Ten in all: five for each coin. Fifteen would mean the interrupted flight paid twice,
        // five that it was lost.
        Assert.Equal(gold + 10, Records.User.GetItem(Goods.Gold));
        Assert.DoesNotContain(MergeBoard.ProductManager.Snapshot(), p => p.Data.Id == 6001);
    }

    [Fact]
    public void An_order_delivery_takes_the_items_it_needs_and_a_quit_mid_flight_never_brings_them_back()
    {
        using var kit = new BoardKit(GameTestHost.Boot(sqlite: true));
        kit.Clear();
        Item a = BoardKit.Put(2005, 1, 1);
        Item b = BoardKit.Put(2005, 2, 2);
        Item c = BoardKit.Put(2005, 3, 3);
        int ends = 0;
        // Asks for two of the three equal items; the callback counts how often the delivery
        // reports its end.
        Assert.True(MergeBoard.ProductManager.RemoveOrderProducts(new[] { 2005, 2005 }, null, () => ends++));
        // Registry order is slot order: the new items took the slots the cleared ones freed, last freed first.
        Item[] order = MergeBoard.ProductManager.Snapshot().ToArray();
        // Checked without running a frame, so the delivered items must leave the registry at once
        // and not when their flight ends.
        Assert.Single(order);
        Assert.Contains(order[0], new[] { a, b, c });
        kit.Game.Restart();
        Assert.Equal(1, MergeBoard.ProductManager.Snapshot().Count(p => p.Data.Id == 2005));
        // The restart cuts the flight short, and the end is still reported once for the whole
        // delivery, not once per item.
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Leaving_the_board_hides_it_the_hidden_board_keeps_saving_and_coming_back_rebuilds_nothing()
    {
        using var kit = new BoardKit();
        kit.Clear();
        Item p = BoardKit.Put(1001, 4, 3);
        MergeBoard.Exit(null);
        Assert.False(MergeBoard.RootTrans.gameObject.activeInHierarchy);
        // Longer than the five idle seconds, so the hidden board must have noticed the pause and
        // saved.
        kit.Game.Seconds(6);
        Assert.False(BoardSave.Ins.NeedSave);
        Assert.Equal(new[] { 1001 }, Records.Products.GetDatas().Select(d => d.Id));

        MergeBoard.Start();
        Assert.True(MergeBoard.RootTrans.gameObject.activeInHierarchy);
        // The same object, not merely an equal item, proves that the board was shown again and not
        // reloaded.
        Assert.Same(p, BoardKit.At(4, 3));
    }

    [Fact]
    public void A_new_main_scene_builds_the_board_again_from_the_save_and_keeps_the_hooks()
    {
        using var kit = new BoardKit();
        kit.Clear();
        BoardKit.Put(2003, 2, 2);
        var orders = new CountingOrders();
        MergeBoard.Orders = orders;
        // Kept to tell the new board from the old one, which may still be there for some frames
        // after the scene change.
        var oldRoot = MergeBoard.RootTrans;
        Game.UI.Gui.ChangeScene(Game.Shell.SceneTypes.main);
        Assert.True(kit.Game.StepUntil(() => MergeBoard.RootTrans != null && MergeBoard.RootTrans != oldRoot && MergeBoard.InitFlag, 300));
        kit.Game.Frames(3);
        Assert.Equal(2003, BoardKit.At(2, 2).Data.Id);
        Assert.Same(orders, MergeBoard.Orders);
        // The hook was set after the item was put down, so these calls come from building the
        // board again.
        Assert.True(orders.added > 0);
    }

    /// <summary>
    /// Counts additions and claims no product for an order, so the board behaves as if no order
    /// were waiting.
    /// </summary>
    sealed class CountingOrders : IBoardOrders
    {
        public int added;
        public bool OrderProductsAdd(int productId) { added++; return false; }
        public void OrderProductsRemove(int productId) { }
        public bool IsOrderProducts(int productId) => false;
        public void CloseOpeContent() { }
    }
}
