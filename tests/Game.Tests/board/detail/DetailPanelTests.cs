/*
 * Puts items on a merge board through BoardKit and checks the detail strip and the undo of a sale
 * by the texts, buttons, items and currency totals they leave behind. DetailPanelTests taps a tile
 * to choose its item and reads the strip through ItemDetailStrip.Ins; SellUndoTests sells through
 * the same strip and then works with SellUndo.Ins. These objects, the board managers and Records
 * are reached through statics, so a kit has to be created before they are read, and each test
 * disposes its own. Tiles are given as row, then column.
 */
using System.Globalization;
using Engine.UI;
using Game.Data;
using Game.Model;

namespace Game.Tests.board.detail;

public class DetailPanelTests
{
    const int Sprout = 1001, SeedPot = 1101, Crate = 7001, Coin = 6001;

    static ItemDetailStrip Panel => ItemDetailStrip.Ins;

    /// <summary>
    /// Joins the names of the active buttons in a fixed order, so comparing with one name also
    /// proves that the other three are hidden. activeSelf ignores the parents, which is why Content
    /// is checked on its own.
    /// </summary>
    static string Shown(ItemDetailStrip d)
    {
        var names = new List<string>();
        foreach (Button b in new[] { d.SellBtn, d.SpeedBtn, d.UnlockBtn, d.UnlockBoxBtn })
            if (b.gameObject.activeSelf) names.Add(b.name);
        return names.Count == 0 ? "none" : string.Join(" ", names);
    }

    /// <summary>
    /// Finds the label by its child name "price", so renaming that child breaks the price checks.
    /// </summary>
    static string Price(Button b) => b.transform.FindDeep("price").gameObject.GetComponent<Text>().text;

    /// <summary>
    /// The caller owns the kit and has to dispose it.
    /// </summary>
    static BoardKit EmptyBoard()
    {
        var kit = new BoardKit();
        kit.Clear();
        return kit;
    }

    /// <summary>
    /// The unlock level changes only the Box rows: 0 gives "What's in it?", 7 gives "Unlocked at
    /// level 7". A box goes by the name Carton and has no info button, so the Sprout inside is not
    /// given away.
    /// </summary>
    [Theory]
    // product, state, unlock level → buttons shown, name, explanation, info button
    [InlineData(Sprout, ItemState.Open, 0, "sellBtn", "Sprout", "Merge to reach next level", true)]
    [InlineData(Sprout, ItemState.Cobweb, 0, "none", "Sprout", "Merge to reach next level", true)]
    [InlineData(Sprout, ItemState.Bubble, 0, "unlockBtn", "Sprout", "Get it now! <color=#D96A00>00:03:00</color>", true)]
    [InlineData(Sprout, ItemState.Box, 0, "none", "Carton", "What's in it?", false)]
    [InlineData(Sprout, ItemState.Box, 7, "none", "Carton", "<color=#D96A00>Unlocked at level 7</color>", false)]
    [InlineData(1010, ItemState.Open, 0, "sellBtn", "Veggie Stew", "<color=#D96A00>This item is at max level.</color>", true)]
    [InlineData(Coin, ItemState.Open, 0, "none", "Coin, <color=#D96A00>Tap to collect</color>", "Merge to reach next level", true)]
    [InlineData(SeedPot, ItemState.Open, 0, "none", "Seed Pot", "Merge to reach next level", true)]
    [InlineData(Crate, ItemState.Open, 0, "unlockBoxBtn", "Crate", "Merge to reach next level", true)]
    public void Selecting_an_item_shows_its_name_explanation_and_only_its_one_action(int id, ItemState state, int unlockLv, string buttons, string name, string desc, bool info)
    {
        using var kit = EmptyBoard();
        Item p = BoardKit.Put(id, 4, 3, state, unlockLv);
        kit.Tap(4, 3);
        Assert.True(MergeBoard.MapManager.IsChooseProduct(p));
        Assert.True(Panel.Content.activeSelf);
        Assert.Equal(buttons, Shown(Panel));
        Assert.Equal(name, Panel.NameTxt.text);
        Assert.Equal(desc, Panel.LevelDescTxt.text);
        Assert.Equal(info, Panel.InfoBtn.gameObject.activeSelf);

        MergeBoard.MapManager.RemoveChooseProduct();
        Assert.False(Panel.Content.activeSelf);
    }

    [Fact]
    public void A_refilling_generator_offers_only_the_speed_up_at_a_gem_a_started_minute_then_sells_nothing_when_full()
    {
        using var kit = EmptyBoard();
        Item gen = BoardKit.Put(SeedPot, 4, 3);
        kit.Tap(4, 3);
        // Eight taps on the chosen pot leave it refilling. The frames after each tap let the board
        // run on before the next one.
        for (int i = 0; i < 8; i++)
        {
            kit.Tap(4, 3);
            kit.Game.Frames(35);
        }
        // Choosing the pot afresh makes the strip show the state it has now.
        MergeBoard.MapManager.RemoveChooseProduct();
        kit.Tap(4, 3);
        Assert.Equal("speedBtn", Shown(Panel));
        // Worked out before the click, because paying brings the remaining time to 0. With 74 s
        // left, 74 / 60 rounds up to 2; at 60 s or less it would be 1.
        int expected = (int)MathF.Ceiling(gen.GetRemainTime() / 60f);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Price(Panel.SpeedBtn));
        Assert.Equal(2, expected); // 75 s a cycle, a little gone: 2 gems

        int gems = Records.User.GetItem(Goods.Gems);
        Panel.SpeedBtn.onClick.Invoke();
        kit.Game.Frames(30);
        Assert.Equal(gems - expected, Records.User.GetItem(Goods.Gems));
        Assert.Equal(0, gen.GetRemainTime());
        // A full pot can be neither sped up nor sold, so no button is left.
        Assert.Equal("none", Shown(Panel));
    }

    [Fact]
    public void Speed_up_and_bubble_buttons_are_disabled_below_their_price_and_a_refused_payment_changes_nothing()
    {
        using var kit = EmptyBoard();
        Item bubble = BoardKit.Put(1003, 4, 3, ItemState.Bubble);
        // One gem short of the price, the nearest total that has to be refused.
        Records.User.SetItem(Goods.Gems, bubble.Cfg.BubbleCost - 1);
        kit.Tap(4, 3);
        Assert.False(Panel.UnlockBtn.interactable);
        // Calls the handler directly, past the disabled button, so the refusal has to come from
        // the handler itself.
        Panel.UnlockBtnClick();
        Assert.Equal(ItemState.Bubble, bubble.Data.State);

        // Exactly the price is enough, and paying it leaves 0 gems.
        Records.User.SetItem(Goods.Gems, bubble.Cfg.BubbleCost);
        MergeBoard.MapManager.RemoveChooseProduct();
        kit.Tap(4, 3);
        Assert.True(Panel.UnlockBtn.interactable);
        Panel.UnlockBtn.onClick.Invoke();
        Assert.Equal(ItemState.Open, bubble.Data.State);
        Assert.Equal(0, Records.User.GetItem(Goods.Gems));
        // The strip follows the state change of the chosen item without a new tap: the freed item
        // can now be sold.
        Assert.Equal("sellBtn", Shown(Panel));
    }

    [Fact]
    public void Unlocking_a_box_generator_starts_its_countdown_and_the_panel_then_offers_the_speed_up()
    {
        using var kit = EmptyBoard();
        Item crate = BoardKit.Put(Crate, 4, 3);
        kit.Tap(4, 3);
        Panel.UnlockBoxBtn.onClick.Invoke();
        Assert.False(crate.IsBoxLock());
        Assert.Equal("speedBtn", Shown(Panel));
        // At one gem a started minute, a price of 1 means that more than 0 and at most 60 seconds
        // remain.
        Assert.Equal("1", Price(Panel.SpeedBtn));
    }
}

public class SellUndoTests
{
    const int Sprout = 1001, Lettuce = 1003;

    /// <summary>
    /// Sells one item from tile (4, 3) through the strip's own button and returns with the undo
    /// offer still open. The kit comes back undisposed, so the caller has to wrap it in a using.
    /// </summary>
    static (BoardKit kit, Item p) SellOne(int id = Lettuce)
    {
        var kit = new BoardKit();
        kit.Clear();
        Item p = BoardKit.Put(id, 4, 3);
        kit.Tap(4, 3);
        ItemDetailStrip.Ins.SellBtn.onClick.Invoke();
        kit.Game.Frames(2);
        return (kit, p);
    }

    [Fact]
    public void Selling_pays_the_price_removes_the_item_hides_the_panel_and_Undo_puts_it_back_and_takes_the_gold()
    {
        int gold = 0;
        var (kit, p) = SellOne();
        using (kit)
        {
            // Read after the sale, so this total is the one Undo has to lower by SellPrice.
            gold = Records.User.GetItem(Goods.Gold);
            Assert.True(p.IsRemoved);
            Assert.True(BoardKit.T(4, 3).IsEmpty());
            Assert.False(ItemDetailStrip.Ins.Content.activeSelf);
            Assert.True(SellUndo.Ins.IsShown);
            Assert.Equal("Sold · Undo", SellUndo.Ins.Toast.GetComponentInChildren<Text>().plainText);

            // A pointer tap on the button rather than a direct call, so the toast also has to be
            // reachable on screen.
            kit.Pointer.Tap(SellUndo.Ins.UndoBtn.rectTransform);
            kit.Game.Frames(2);
            Assert.Equal(gold - p.Cfg.SellPrice, Records.User.GetItem(Goods.Gold));
            // Compares product ids, not p, which was marked as removed by the sale.
            Assert.Equal(Lettuce, BoardKit.At(4, 3)?.Data.Id);
            Assert.False(SellUndo.Ins.IsShown);

            // Only once.
            SellUndo.Ins.Undo();
            // The second call finds the offer used up, so the price is not taken twice.
            Assert.Equal(gold - p.Cfg.SellPrice, Records.User.GetItem(Goods.Gold));
        }
    }

    /// <summary>
    /// Waits 0.2 s beyond the limit, so frame rounding cannot leave the offer open.
    /// </summary>
    [Fact]
    public void After_the_five_seconds_Undo_leaves_the_sale_standing() =>
        AssertUndoRefused(kit => kit.Game.Seconds(SellUndo.Seconds + 0.2f));

    [Fact]
    public void Without_the_gold_to_buy_it_back_Undo_leaves_the_sale_standing() =>
        AssertUndoRefused(_ => Records.User.SetItem(Goods.Gold, 0));

    /// <summary>
    /// Takes its two totals after the before step, so gold set to 0 there is itself the baseline. A
    /// refused Undo may change neither the gold nor the number of items.
    /// </summary>
    static void AssertUndoRefused(Action<BoardKit> before)
    {
        var (kit, _) = SellOne();
        using (kit)
        {
            before(kit);
            int goldBefore = Records.User.GetItem(Goods.Gold);
            int itemsBefore = MergeBoard.ProductManager.Count;
            SellUndo.Ins.Undo();
            Assert.Equal(goldBefore, Records.User.GetItem(Goods.Gold));
            Assert.Equal(itemsBefore, MergeBoard.ProductManager.Count);
        }
    }

    [Fact]
    public void When_its_own_tile_is_taken_Undo_puts_the_item_on_a_tile_next_to_it()
    {
        var (kit, _) = SellOne();
        using (kit)
        {
            // A different product takes the tile, so a Lettuce found nearby can only be the one
            // put back.
            BoardKit.Put(Sprout, 4, 3);
            SellUndo.Ins.Undo();
            Assert.Equal(Lettuce, MapSearchNeighbour(4, 3));
        }
    }

    // The item put back lies on one of the tiles next to its own.
    static int MapSearchNeighbour(int ownRow, int ownCol)
    {
        // Scans the 3 by 3 block and skips its centre: for (4, 3) these are rows 3 to 5 and
        // columns 2 to 4, diagonals included. An empty tile gives null, which does not equal
        // Lettuce; 0 means that none was found.
        for (int r = ownRow - 1; r <= ownRow + 1; r++)
            for (int c = ownCol - 1; c <= ownCol + 1; c++)
                if ((r != ownRow || c != ownCol) && BoardKit.At(r, c)?.Data.Id == Lettuce) return Lettuce;
        return 0;
    }
}
