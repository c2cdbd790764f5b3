using Engine;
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
        DB.Ancient.getAncientData(2);
        f.Site(site).percent = percent;
        DB.Ancient.CurAncientId = current;
        var card = AreasItem.build(f.Home.rectTransform).GetComponent<AreasItem>();
        card.Init(site);
        Assert.Equal(locked, card._lockObj.activeSelf);
        Assert.Equal(locked, card._AreasImage.color != Color.white);
        Assert.Equal(complete, card._CompleteObj.activeSelf);
        Assert.Equal(complete, card._ViewBtn.gameObject.activeSelf);
        Assert.Equal(progress != null, card._NotCompleteObj.activeSelf);
        if (progress != null) Assert.Equal(progress, card._ProgressTest.text);
    }

    [Fact]
    public void Opening_the_overview_stores_the_data_of_every_site_with_its_first_group_open()
    {
        using var f = new HomeFixture();
        Assert.False(DB.Ancient.ancientData.ContainsKey(Ancient.formatKey(2)));
        GUIManager.addPop<AreasPanel>();
        f.Game.Frames(2);
        Assert.Equal(new[] { 1 }, f.Site(2).openSteps.Select(s => s.step));
        Assert.Equal(1, DB.Ancient.curAncientId);
    }

    [Fact]
    public void The_overview_lists_every_site_scrolled_to_the_current_one_and_its_view_button_opens_the_review()
    {
        using var f = new HomeFixture(gold: 1000, open: false);
        foreach (int step in new[] { 1, 2, 3 }) RestorationBuild.buyStep(f.Open(1, step));
        f.openHome();
        f.Game.Seconds(1f);
        f.Pop<BasePop>()?.close(); // the level-up the stars earned
        f.Game.Seconds(1f);
        var panel = GUIManager.addPop<AreasPanel>();
        f.Game.Seconds(0.5f);
        var scroll = panel._areasListScroll;
        Assert.Equal(new[] { 1, 2 }, scroll.datas);
        var first = scroll.list.GetView(0).GetComponent<AreasItem>();
        Assert.Equal("Market Fountain", first._TitleTest.text);

        f.Tap(first._ViewBtn);
        f.Game.Seconds(0.6f);
        Assert.True(panel.IsDestroyed);
        Assert.True(AncientPanel.self.isReview);
        Assert.Equal(1, AncientPanel.self.data.ancientId);
    }

    [Fact]
    public void The_task_list_offers_the_open_steps_and_a_step_the_player_cannot_pay_stays_unbought()
    {
        using var f = new HomeFixture(gold: 90);
        var panel = GUIManager.addPop<AreasTaskPanel>();
        f.Game.Seconds(0.5f);
        var items = panel._AreasTaskScroll.showItems;
        Assert.Equal(new[] { 1, 2 }, items.Select(i => i._ancientStepData.step));
        Assert.Equal("Market Fountain", panel.areasNameText.text);
        Assert.False(items[0]._BuildBtn.interactable); // 100 gold
        Assert.True(items[1]._BuildBtn.interactable);  // 80 gold

        items[0].OnBuildButtonClick();
        Assert.False(panel.isClosed);
        Assert.Equal(90, DB.User.getItem(MyItemType.Gold));

        DB.User.setItem(MyItemType.Gold, 79);
        Assert.False(items[1]._BuildBtn.interactable);
    }

    [Fact]
    public void Reopening_the_list_after_a_group_was_finished_shows_the_finished_step_once_then_the_next_group_growing_in()
    {
        using var f = new HomeFixture();
        var site = f.Site(1);
        // As a save from before steps opened their group at once: both of group 1 built, marker set.
        site.openSteps.Clear();
        site.finishSteps.AddRange(new[] { 1, 2 });
        site.percent = 70;
        site.beforeFinishStep = 2;
        var panel = GUIManager.addPop<AreasTaskPanel>();
        f.Game.Frames(2);
        // Marker cleared and group 2 opened together, at once.
        Assert.Equal(-1, site.beforeFinishStep);
        Assert.Equal(new[] { 3 }, site.openSteps.Select(s => s.step));
        var items = panel._AreasTaskScroll.showItems;
        Assert.Single(items);
        Assert.True(items[0].isFinish && items[0]._doneObj.activeSelf && !items[0]._BuildBtn.gameObject.activeSelf);

        f.Game.Seconds(1.2f);
        Assert.False(items[0].gameObject.activeSelf);
        Assert.Equal(2, items.Count);
        Assert.Equal(3, items[1]._ancientStepData.step);
        Assert.True(items[1].transform.localScale.X < 1f);
        f.Game.Seconds(0.6f);
        Assert.Equal(1f, items[1].transform.localScale.X, 3);
        Assert.Equal("70%", panel.proTxt.text);
    }
}
