using Engine;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Orders;

namespace Game.Tests.orders;

/// <summary>The order row on the real board: ticks from board items, the hand-over, the next wave.</summary>
public class HandOverBoardTests
{
    static int onMap(int id) => GBattle.productManager.snapshot().Count(p =>
        !p.isDestroyed && p.data.id == id && p.data.state == ProductState.Open && p.data.pState == ProductPutState.Map);

    static int saved(int id) => DB.Products.getDatas().Count(d => d.id == id && d.state == ProductState.Open && d.pState == ProductPutState.Map);

    [Fact]
    public void The_first_card_ticks_from_the_board_and_its_hand_over_is_one_write_with_the_board_save()
    {
        var store = new BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        game.Frames(5);
        var mgr = OrderManager.ins;
        Assert.NotNull(mgr);
        var card = mgr.orders.Values.Single();
        int asked = card.data.products.Single();
        Assert.True(onMap(asked) >= 1);
        Assert.True(card.canSubmit);
        Assert.True(card.goBtn.gameObject.activeSelf);
        Assert.True(mgr.isOrderProducts(asked));
        int before = onMap(asked);
        int gold = DB.User.getItem(MyItemType.Gold);
        int day = DB.Battle.day;

        store.Start();
        card.submit();
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
        // Written at once: the item is off the saved board and the gold is in, before any flight lands.
        Assert.Equal(before - 1, saved(asked));
        Assert.Equal(gold + card.data.rewardGold, DB.User.getItem(MyItemType.Gold));

        game.Seconds(2);
        Assert.Equal(before - 1, onMap(asked));
        Assert.Equal(gold + 150, DB.User.getItem(MyItemType.Gold));
        Assert.Equal(day + 1, DB.Battle.day);
        Assert.NotEmpty(mgr.orders);
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_reward_item_lands_on_the_desk_and_a_restart_keeps_everything_once()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        var card = OrderManager.ins.orders.Values.Single();
        Assert.True(card.data.rewardProduct > 0);
        card.submit();
        game.Seconds(2);
        Assert.Contains(GBattle.deskContent.deskProducts, p => p.data.id == card.data.rewardProduct);
        Assert.Empty(DB.Battle.getDeskCache());
        int gold = DB.User.getItem(MyItemType.Gold);

        game.Restart();
        game.Frames(5);
        Assert.Equal(gold, DB.User.getItem(MyItemType.Gold));
        Assert.Single(GBattle.deskContent.deskProducts, p => p.data.id == card.data.rewardProduct);
        Assert.True(DB.Battle.isFinishOrders(card.data.id));
    }

    [Fact]
    public void Tiles_of_asked_items_are_highlighted_and_the_next_wave_moves_the_highlight()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        var card = OrderManager.ins.orders.Values.Single();
        int asked = card.data.products.Single();
        bool lit(Product p) => p.tile.rimg.enabled;
        Assert.All(GBattle.productManager.snapshot().Where(p => p.tile != null && p.data.state == ProductState.Open),
            p => Assert.Equal(p.data.id == asked, lit(p)));

        card.submit();
        game.Seconds(2);
        var now = OrderManager.ins.orders.Values.SelectMany(c => c.data.products).ToHashSet();
        Assert.All(GBattle.productManager.snapshot().Where(p => p.tile != null && !p.isDestroyed && p.data.state == ProductState.Open),
            p => Assert.Equal(now.Contains(p.data.id), lit(p)));
    }

    [Fact]
    public void The_dismiss_panel_closes_shortly_after_a_touch_elsewhere()
    {
        using var game = GameTestHost.Boot();
        game.Frames(5);
        DB.Battle.Day = Config.cf_const.peopleLeaveDay;
        var card = OrderManager.ins.orders.Values.First();
        card.refresh();
        var driver = new Engine.EventSystems.PointerDriver(game.Host);
        driver.Tap(card.orderLeave.openBtn.rectTransform);
        game.Frames(2);
        Assert.True(card.orderLeave.isOpen);
        driver.Tap(new Vector2(20, 20));
        game.Seconds(0.5f);
        Assert.False(card.orderLeave.isOpen);
        Assert.True(DB.Battle.isNowOrders(card.data.id));
    }
}
