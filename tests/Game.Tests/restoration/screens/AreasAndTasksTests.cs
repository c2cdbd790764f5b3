/*
 * Tests the site cards, the overview that lists them and the task list, on the two-site chain of
 * HomeFixture. The tests set the records first, open a panel through Gui and let game time run
 * before reading its items, since lists fill and slide over several frames. They also check what
 * opening a panel does to the records: the overview creates missing sites, and the task list opens
 * a group left pending by a marker.
 */
using Engine.Core;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.UI;

namespace Game.Tests.restoration.screens;

public class AreasAndTasksTests
{
    [Theory]
    // site, current site, its percent → locked, complete mark, progress text
    [InlineData(2, 1, 60, true, false, null)]   // above the current one: locked whatever its progress
    [InlineData(1, 2, 100, false, true, null)]  // finished: the mark and the view button
    [InlineData(1, 1, 99, false, false, "99%")]
    public void A_site_card_shows_locked_finished_or_its_progress(int site, int current, int percent, bool locked, bool complete, string? progress)
    {
        using var f = new HomeFixture();
        // Only site 1 has a record at the start; this creates site 2, which f.Site would otherwise
        // fail to find.
        Records.Ancient.GetAncientData(2);
        f.Site(site).Percent = percent;
        Records.Ancient.CurAncientId = current;
        var card = AreasItem.Build(f.Home.rectTransform).GetComponent<AreasItem>();
        card.Init(site);
        Assert.Equal(locked, card.LockObj.activeSelf);
        Assert.Equal(locked, card.AreasImage.color != Color.white);
        Assert.Equal(complete, card.CompleteObj.activeSelf);
        Assert.Equal(complete, card.ViewBtn.gameObject.activeSelf);
        Assert.Equal(progress != null, card.NotCompleteObj.activeSelf);
        if (progress != null) Assert.Equal(progress, card.ProgressTest.text);
    }

    [Fact]
    public void Opening_the_overview_stores_the_data_of_every_site_with_its_first_group_open()
    {
        using var f = new HomeFixture();
        Assert.False(Records.Ancient.AncientData.ContainsKey(SiteRecord.FormatKey(2)));
        Gui.AddPop<AreasPanel>();
        f.Game.Frames(2);
        Assert.Equal(new[] { 1 }, f.Site(2).OpenSteps.Select(s => s.Step));
        // Creating the record of a later site does not move the player on to it.
        Assert.Equal(1, Records.Ancient.CurAncientId);
    }

    [Fact]
    public void The_overview_lists_every_site_scrolled_to_the_current_one_and_its_view_button_opens_the_review()
    {
        using var f = new HomeFixture(gold: 1000, open: false);
        // The three steps cost 480 of the 1000 gold and finish site 1, so the current site is 2
        // before home is first opened.
        foreach (int step in new[] { 1, 2, 3 }) RestorationBuild.BuyStep(f.Open(1, step));
        f.openHome();
        f.Game.Seconds(1f);
        f.Pop<BasePop>()?.Close(); // the level-up the stars earned
        f.Game.Seconds(1f);
        var panel = Gui.AddPop<AreasPanel>();
        f.Game.Seconds(0.5f);
        var scroll = panel.AreasListScroll;
        Assert.Equal(new[] { 1, 2 }, scroll.Datas);
        var first = scroll.List.GetView(0).GetComponent<AreasItem>();
        Assert.Equal("Market Fountain", first.TitleTest.text);

        f.Tap(first.ViewBtn);
        f.Game.Seconds(0.6f);
        Assert.True(panel.IsDestroyed);
        Assert.True(SitePanel.Self.IsReview);
        Assert.Equal(1, SitePanel.Self.Data.AncientId);
    }

    [Fact]
    public void The_task_list_offers_the_open_steps_and_a_step_the_player_cannot_pay_stays_unbought()
    {
        // 90 gold lies between the two prices, 80 and 100, so one button is live and the other is
        // not.
        using var f = new HomeFixture(gold: 90);
        var panel = Gui.AddPop<AreasTaskPanel>();
        f.Game.Seconds(0.5f);
        var items = panel.AreasTaskScroll.ShowItems;
        Assert.Equal(new[] { 1, 2 }, items.Select(i => i.AncientStepData.Step));
        Assert.Equal("Market Fountain", panel.AreasNameText.text);
        Assert.False(items[0].BuildBtn.interactable); // 100 gold
        Assert.True(items[1].BuildBtn.interactable);  // 80 gold

        // Calling the handler directly goes round the disabled button and shows that the handler
        // checks the gold itself: the panel stays open and nothing is paid.
        items[0].OnBuildButtonClick();
        Assert.False(panel.IsClosed);
        Assert.Equal(90, Records.User.GetItem(Goods.Gold));

        // The open list follows the wallet: dropping to 79 disables the 80 gold step without
        // reopening the panel.
        Records.User.SetItem(Goods.Gold, 79);
        Assert.False(items[1].BuildBtn.interactable);
    }

    [Fact]
    public void Reopening_the_list_after_a_group_was_finished_shows_the_finished_step_once_then_the_next_group_growing_in()
    {
        using var f = new HomeFixture();
        var site = f.Site(1);
        // As a save from before steps opened their group at once: both of group 1 built, marker set.
        site.OpenSteps.Clear();
        site.FinishSteps.AddRange(new[] { 1, 2 });
        // 40 + 30 from the two finished steps; the marker on step 2 points to group 2, which holds
        // step 3.
        site.Percent = 70;
        site.BeforeFinishStep = 2;
        var panel = Gui.AddPop<AreasTaskPanel>();
        f.Game.Frames(2);
        // Marker cleared and group 2 opened together, at once.
        Assert.Equal(-1, site.BeforeFinishStep);
        Assert.Equal(new[] { 3 }, site.OpenSteps.Select(s => s.Step));
        var items = panel.AreasTaskScroll.ShowItems;
        // The record already offers step 3, but the list first shows one finished item, without a
        // build button.
        Assert.Single(items);
        Assert.True(items[0].IsFinish && items[0].DoneObj.activeSelf && !items[0].BuildBtn.gameObject.activeSelf);

        f.Game.Seconds(1.2f);
        Assert.False(items[0].gameObject.activeSelf);
        // The finished item is hidden but stays in ShowItems, so the new step is at index 1.
        Assert.Equal(2, items.Count);
        Assert.Equal(3, items[1].AncientStepData.Step);
        // Caught part-way through growing; 0.6 seconds later it has reached full size.
        Assert.True(items[1].transform.localScale.X < 1f);
        f.Game.Seconds(0.6f);
        Assert.Equal(1f, items[1].transform.localScale.X, 3);
        Assert.Equal("70%", panel.ProTxt.text);
    }
}
