/*
 * Boots a game and moves the player's gold around SiteRules.GetNowMinCost to make the build tip
 * come and go in the order row. The tip follows the gold only as frames run, so each change of
 * gold is followed by Frames or Seconds before the row is read.
 */
using Engine.EventSystems;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Orders;
using Game.Restoration;
using Game.UI;

namespace Game.Tests.orders;

/// <summary>The build tip: the first card of the order row while the gold pays the cheapest open step.</summary>
public class BuildTipTests
{
    [Fact]
    public void The_tip_leads_the_row_while_the_gold_pays_the_next_step_and_the_desk_goes_after_it()
    {
        using var game = GameTestHost.Boot();
        game.Seconds(1.5f);
        int cost = SiteRules.GetNowMinCost();
        Assert.True(Records.User.GetItem(Goods.Gold) < cost, "a new player cannot pay the first step yet");
        Assert.False(BuildTipItem.IsShow);
        BoardGrid row = MergeBoard.OrderGrid!;

        // Gold equal to the cost is the lowest amount that must show the tip; the later cost - 1
        // is the highest that must hide it.
        Records.User.SetItem(Goods.Gold, cost);
        game.Frames(2);
        Assert.True(BuildTipItem.IsShow);
        Assert.Same(BuildTipItem.Ins!.GridItem, row.GridItems[0]);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), BuildTipItem.Ins.CostTxt.text);

        // A reward on the desk takes the second place, the orders follow.
        MergeBoard.ProductManager!.CreateOriginalProduct(6201, null, ItemState.Open, ItemPlace.Desk, 0, true, false);
        game.Frames(2);
        Assert.Same(MergeBoard.DeskContent!.GridItem, row.GridItems[1]);
        Assert.Same(BuildTipItem.Ins.GridItem, row.GridItems[0]);

        Records.User.SetItem(Goods.Gold, cost - 1);
        game.Seconds(0.5f);
        Assert.False(BuildTipItem.IsShow);
        // The hidden tip leaves the row altogether, so the desk moves up from place 1 to place 0.
        Assert.DoesNotContain(BuildTipItem.Ins.GridItem, row.GridItems);
        Assert.Same(MergeBoard.DeskContent.GridItem, row.GridItems[0]);
    }

    [Fact]
    public void A_tap_on_the_tip_goes_home_with_the_task_list_open()
    {
        using var game = GameTestHost.Boot();
        game.Seconds(1.5f);
        // The tip has to be showing before it can be tapped, so the gold is raised and a second
        // passes first.
        Records.User.SetItem(Goods.Gold, SiteRules.GetNowMinCost());
        game.Seconds(1);
        var pointer = new PointerDriver(game.Host);
        pointer.Tap(BuildTipItem.Ins!.Bg);
        game.Seconds(1);
        Assert.True(BaseLayer.IsLayer(MainLayerTypes.Home));
        Assert.Contains(Gui.PopLayers, p => p is AreasTaskPanel);
    }
}
