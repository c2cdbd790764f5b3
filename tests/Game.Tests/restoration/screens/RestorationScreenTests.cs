/*
 * Follows a restoration step from its purchase to its piece on the site picture, and checks what
 * must wait for that animation. RestorationBuild changes the records at once, while SitePanel
 * catches up over the following seconds, so the tests advance game time in measured slices and
 * compare the two. They cover the level-up dialog, the move to the next site, leaving
 * mid-animation and the review of a finished site.
 */
using Engine.Backend;
using Engine.Core;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Restoration;
using Game.UI;
using BattleUtils = Game.Economy.LevelRules;

namespace Game.Tests.restoration.screens;

public class RestorationScreenTests
{
    /// <summary>
    /// A built piece hangs under the step's pos node, so an empty pos means the step is not shown
    /// as built.
    /// </summary>
    static bool shown(Transform node) => node.Find("pos").childCount > 0;

    [Fact]
    public void A_step_bought_in_the_task_list_is_paid_when_the_list_closes_then_grows_on_the_site_and_its_stars_fly()
    {
        using var f = new HomeFixture(gold: 1000);
        // Each wallet flight says what it brings.
        List<string> flights() => WordFly.Shown.Where(w => w.StartsWith('+')).ToList();
        // WordFly.Shown is static, so it is emptied before the flights of this purchase are read.
        WordFly.Shown.Clear();
        var node = f.StepNode(1);
        Assert.NotNull(node.Find("res")); // the ruin in the way
        Assert.False(shown(node));

        f.Tap(f.Home.TaskBtn);
        f.Game.Seconds(0.5f); // the list slides in
        var list = f.Pop<AreasTaskPanel>();
        var item = list.AreasTaskScroll.ShowItems.Single(i => i.AncientStepData.Step == 1);
        f.Tap(item.BuildBtn);
        Assert.True(list.IsClosed);
        Assert.Equal(1000, Records.User.GetItem(Goods.Gold)); // not yet: the list is still closing

        // Once the list has closed, the price of 100 is taken and the step is recorded, before its
        // piece appears.
        f.Game.Seconds(0.4f);
        Assert.Equal(900, Records.User.GetItem(Goods.Gold));
        Assert.Equal(new[] { 1 }, f.Site(1).FinishSteps);
        Assert.True(SitePanel.Self.Ancient.Busy);
        f.Game.Frames(1);
        Assert.Equal("40%", SitePanel.Self.ProTxt.text); // the bar does not wait for the piece

        // Stops on the first frame that has the piece, while it is still small enough for the
        // scale check.
        Assert.True(f.Game.StepUntil(() => shown(node)));
        Assert.True(node.Find("pos").GetChild(0).localScale.X < 0.5f, "it grows from nothing");
        // The bar says the new percent as the piece grows, not a second later when its stars land.
        Assert.Equal("40%", SitePanel.Self.ProTxt.text);
        f.Game.Frames(1);
        // The ruin is gone one frame after the piece appears, so the two do not stand together
        // while it grows.
        Assert.Null(node.Find("res"));
        Assert.Null(node.Find("ghost"));
        var piece = node.Find("pos").GetChild(0);
        f.Game.Seconds(0.6f);
        Assert.Equal(1f, piece.localScale.X, 3);
        // Step 1 has Exp 10, and it brings one flight of 10 stars.
        Assert.Equal(new[] { "+10" + Game.Config.Words.FlyStar }, flights());

        f.Game.Seconds(2f);
        Assert.False(SitePanel.Self.Ancient.Busy);
        Assert.Equal(0.4f, SitePanel.Self.RewardFill.fillAmount, 3);
        Assert.Equal("40%", SitePanel.Self.ProTxt.text);
    }

    [Fact]
    public void The_level_up_raised_by_a_steps_stars_waits_until_its_piece_has_been_shown()
    {
        using var f = new HomeFixture(gold: 1000);
        f.Tap(f.Home.TaskBtn);
        f.Game.Seconds(0.5f); // the list slides in
        var item = f.Pop<AreasTaskPanel>().AreasTaskScroll.ShowItems.Single(i => i.AncientStepData.Step == 2);
        f.Tap(item.BuildBtn);
        f.Game.Seconds(0.6f);
        // The stars are already in the record and the level is due, yet the dialog is held back
        // while the piece is being shown.
        Assert.True(LevelRules.CanLevelUp(out _)); // the step's 10 stars fill level 1
        Assert.Null(f.Pop<PlayerLevelUp>());
        f.Game.Seconds(2.5f);
        Assert.NotNull(f.Pop<PlayerLevelUp>());
        Assert.True(Gui.IsCanAutoPop);
    }

    [Fact]
    public void Leaving_for_the_board_mid_animation_lets_automatic_dialogs_show_again()
    {
        using var f = new HomeFixture(gold: 1000);
        // Buying with home open starts the animation, which blocks automatic dialogs; leaving home
        // must lift that block or they would stay blocked on the board.
        RestorationBuild.BuyStep(f.Open(1, 2));
        Assert.False(Gui.IsCanAutoPop);
        f.Tap(f.Home.PlayBtn);
        f.Game.Frames(2);
        Assert.True(Gui.IsCanAutoPop);
    }

    [Fact]
    public void A_site_shows_its_finished_steps_at_once_and_finishing_it_opens_the_overview_on_the_next_site()
    {
        using var f = new HomeFixture(gold: 1000, open: false);
        // Bought before home exists, so these steps have no animation to play: their pieces stand
        // at full size on opening, and the bar reads 40 + 30 = 70%.
        RestorationBuild.BuyStep(f.Open(1, 1));
        RestorationBuild.BuyStep(f.Open(1, 2));
        f.openHome();
        Assert.True(shown(f.StepNode(1)) && shown(f.StepNode(2)));
        Assert.Equal(1f, f.StepNode(2).Find("pos").GetChild(0).localScale.X);
        Assert.False(shown(f.StepNode(3)));
        Assert.Equal("70%", SitePanel.Self.ProTxt.text);

        RestorationBuild.BuyStep(f.Open(1, 3));
        // The record moves to site 2 in the purchase itself, while the panel keeps showing site 1
        // until the last piece is done.
        Assert.Equal(2, Records.Ancient.CurAncientId);
        f.Game.Seconds(0.5f);
        Assert.Equal(1, SitePanel.Self.Data.AncientId); // the last piece is shown first
        Assert.Equal("100%", SitePanel.Self.ProTxt.text); // while the bar already says the site is done
        Assert.Null(f.Pop<AreasPanel>());
        f.Pop<PlayerLevelUp>()?.Close(); // the stars filled a level; the piece waits behind that dialog
        f.Game.Seconds(3f);
        // A level-up may or may not be open at this point, so the close is conditional; the
        // overview comes after it.
        f.Pop<PlayerLevelUp>()?.Close();
        f.Game.Seconds(0.5f);
        Assert.NotNull(f.Pop<AreasPanel>());
        Assert.Equal(2, SitePanel.Self.Data.AncientId);
        Assert.Equal("Old Farmhouse", SitePanel.Self.NameTxt.text);
    }

    [Fact]
    public void A_reviewed_site_replays_its_steps_above_everything_and_closing_it_returns_to_the_newest_site()
    {
        using var f = new HomeFixture(gold: 1000, open: false);
        // All three steps are needed: finishing site 1 makes site 2 the newest, the one to return
        // to after the review.
        foreach (int step in new[] { 1, 2, 3 }) RestorationBuild.BuyStep(f.Open(1, step));
        f.openHome();
        Assert.Equal(2, SitePanel.Self.Data.AncientId);

        SiteScreen.ShowOneAncient(1);
        f.Game.Frames(2);
        var view = SitePanel.Self;
        Assert.True(view.IsReview && view.CloseBtn.gameObject.activeSelf && !view.Reward.activeSelf);
        Assert.Equal(SitePanel.ReviewSortLayer, Gui.GetSortLayer(view.transform));
        Assert.True(shown(f.StepNode(1)));
        // The replay builds the steps one after another: after two frames step 1 stands, and step
        // 3 follows within 1.2 seconds.
        Assert.False(shown(f.StepNode(3)));
        f.Game.Seconds(1.2f);
        Assert.True(shown(f.StepNode(3)));

        f.Tap(view.CloseBtn);
        f.Game.Frames(2);
        Assert.False(SitePanel.Self.IsReview);
        Assert.Equal(2, SitePanel.Self.Data.AncientId);
        Assert.Equal(2, Records.Ancient.CurAncientId); // the upgrade check ran again and changed nothing
    }

    [Fact]
    public void Esc_closes_a_reviewed_site_as_its_back_button_does()
    {
        using var f = new HomeFixture(gold: 1000, open: false);
        foreach (int step in new[] { 1, 2, 3 }) RestorationBuild.BuyStep(f.Open(1, step));
        f.openHome();
        // As from the overview: its panel closes, then the review opens.
        f.Game.Seconds(3f);
        // ToArray takes a snapshot, since closing a dialog can change PopLayers during the loop.
        foreach (BasePop pop in Gui.PopLayers.ToArray()) pop.Close();
        f.Game.Frames(30);
        // No dialog may be left open, or the key press could go to it instead of the reviewed
        // site.
        Assert.True(Gui.PopIsEmpty());
        SiteScreen.ShowOneAncient(1);
        f.Game.Frames(2);
        Assert.True(SitePanel.Self.IsReview);

        f.Game.Backend.TapKey(KeyCode.Escape);
        f.Game.Frames(2);
        Assert.False(SitePanel.Self.IsReview);
        Assert.Equal(2, SitePanel.Self.Data.AncientId);
        // The second press finds no review and no dialog to close, and home stays the scene layer.
        f.Game.Backend.TapKey(KeyCode.Escape);
        f.Game.Frames(2);
        Assert.Same(LayerHome.Instance, Gui.SceneLayer); // Esc never leaves home on its own
    }
}
