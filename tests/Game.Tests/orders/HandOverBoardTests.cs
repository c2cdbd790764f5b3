/*
 * Plays the order row on a booted game: items on the board tick a card, Submit hands them over,
 * and the row then brings the next wave. The records change at once, while the board and the row
 * follow as frames run, so the tests check the records right after Submit and the rest after two
 * seconds. Managers and records are reached through statics that GameTestHost.Boot sets up.
 */
using Engine.Core;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Orders;

namespace Game.Tests.orders;

/// <summary>The order row on the real board: ticks from board items, the hand-over, the next wave.</summary>
public class HandOverBoardTests
{
    /// <summary>
    /// Counts open items on the live board and skips those flagged IsRemoved, since a snapshot may
    /// still hold them.
    /// </summary>
    static int onMap(int id) => MergeBoard.ProductManager.Snapshot().Count(p =>
        !p.IsRemoved && p.Data.Id == id && p.Data.State == ItemState.Open && p.Data.PState == ItemPlace.Map);

    /// <summary>
    /// The same count taken from the saved records, so that the save and the live board can be
    /// compared at different moments.
    /// </summary>
    static int saved(int id) => Records.Products.GetDatas().Count(d => d.Id == id && d.State == ItemState.Open && d.PState == ItemPlace.Map);

    [Fact]
    public void The_first_card_ticks_from_the_board_and_its_hand_over_is_one_write_with_the_board_save()
    {
        var store = new BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        game.Frames(5);
        var mgr = OrderManager.Ins;
        Assert.NotNull(mgr);
        var card = mgr.Orders.Values.Single();
        // Single also holds the order to one product, which is why one hand-over must lower the
        // counts by exactly one.
        int asked = card.Data.Products.Single();
        Assert.True(onMap(asked) >= 1);
        Assert.True(card.CanSubmit);
        Assert.True(card.GoBtn.gameObject.activeSelf);
        Assert.True(mgr.IsOrderProducts(asked));
        int before = onMap(asked);
        int gold = Records.User.GetItem(Goods.Gold);
        int day = Records.Battle.Day;

        // Recording starts after the boot and stops right after Submit, so that writes from
        // booting or from later frames do not blur the count.
        store.Start();
        card.Submit();
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
        // Written at once: the item is off the saved board and the gold is in, before any flight lands.
        Assert.Equal(before - 1, saved(asked));
        Assert.Equal(gold + card.Data.RewardGold, Records.User.GetItem(Goods.Gold));

        game.Seconds(2);
        Assert.Equal(before - 1, onMap(asked));
        // Checked again after the flight: a second payment on landing would show here as more than
        // 150.
        Assert.Equal(gold + 150, Records.User.GetItem(Goods.Gold));
        // The wave had a single order, so finishing it ends the day and a new wave fills the row.
        Assert.Equal(day + 1, Records.Battle.Day);
        Assert.NotEmpty(mgr.Orders);
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_reward_item_lands_on_the_desk_and_a_restart_keeps_everything_once()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        var card = OrderManager.Ins.Orders.Values.Single();
        Assert.True(card.Data.RewardProduct > 0);
        card.Submit();
        game.Seconds(2);
        Assert.Contains(MergeBoard.DeskContent.DeskProducts, p => p.Data.Id == card.Data.RewardProduct);
        // The reward has moved from the cache to the desk, so it is held in one place when the
        // game restarts.
        Assert.Empty(Records.Battle.GetDeskCache());
        int gold = Records.User.GetItem(Goods.Gold);

        game.Restart();
        game.Frames(5);
        Assert.Equal(gold, Records.User.GetItem(Goods.Gold));
        // DeskContent is read afresh after the restart, while the old card serves only for its
        // data. Single fails both when the reward is lost and when it is doubled.
        Assert.Single(MergeBoard.DeskContent.DeskProducts, p => p.Data.Id == card.Data.RewardProduct);
        Assert.True(Records.Battle.IsFinishOrders(card.Data.Id));
    }

    [Fact]
    public void Tiles_of_asked_items_are_highlighted_and_the_next_wave_moves_the_highlight()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        var card = OrderManager.Ins.Orders.Values.Single();
        int asked = card.Data.Products.Single();
        bool lit(Item p) => p.Tile.Rimg.enabled;
        // Equality checks both directions: asked items must be lit and the others must not be.
        Assert.All(MergeBoard.ProductManager.Snapshot().Where(p => p.Tile != null && p.Data.State == ItemState.Open),
            p => Assert.Equal(p.Data.Id == asked, lit(p)));

        card.Submit();
        game.Seconds(2);
        // The next wave may have several cards, so the asked items are gathered from all of them
        // before the tiles are compared.
        var now = OrderManager.Ins.Orders.Values.SelectMany(c => c.Data.Products).ToHashSet();
        Assert.All(MergeBoard.ProductManager.Snapshot().Where(p => p.Tile != null && !p.IsRemoved && p.Data.State == ItemState.Open),
            p => Assert.Equal(now.Contains(p.Data.Id), lit(p)));
    }

    [Fact]
    public void The_dismiss_panel_closes_shortly_after_a_touch_elsewhere()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        Records.Battle.Day = Config.Constants.PeopleLeaveDay;
        var card = OrderManager.Ins.Orders.Values.First();
        // The card is refreshed after the day is changed by hand, so that it shows what the leave
        // day allows before the tap.
        card.Refresh();
        var driver = new Engine.EventSystems.PointerDriver(game.Host);
        driver.Tap(card.OrderLeave.OpenBtn.rectTransform);
        game.Frames(2);
        Assert.True(card.OrderLeave.IsOpen);
        driver.Tap(new Vector2(20, 20));
        game.Seconds(0.5f);
        Assert.False(card.OrderLeave.IsOpen);
        // Closing the panel is not a dismissal: the order must still be in play.
        Assert.True(Records.Battle.IsNowOrders(card.Data.Id));
    }
}
