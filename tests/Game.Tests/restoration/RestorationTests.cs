/*
 * Checks buying, group opening, site upgrade and cost queries directly on the records, with no
 * screens. Each test boots a DataHost through records, then calls smallChain to replace the static
 * site tables and clear the site data, and only then asks for the newest site, which creates site
 * 1. Tables and Records are shared static state, so that order matters: the site must be built
 * from the small chain.
 */
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.Tests.data;

namespace Game.Tests.restoration;

/// <summary>The restoration rules on the records alone.</summary>
public class RestorationTests
{
    // Site 1: group 1 = steps 1, 2 (→ group 2); group 2 = step 3 (→ group 3, beyond maxGroup 2). Site 2: one step.
    static void smallChain()
    {
        Tables.Sites.Clear();
        Tables.Sites[1] = new SiteRow { Id = 1, AncientId = 1, MaxGroup = 2, Name = "Fountain" };
        Tables.Sites[2] = new SiteRow { Id = 2, AncientId = 2, MaxGroup = 1, Name = "Farm" };
        Tables.SiteSteps.Clear();
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 1, Group = 1, NextGroup = 2, Exp = 10, CostGold = 100, Percent = 25 });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 2, Group = 1, NextGroup = 2, Exp = 10, CostGold = 80, Percent = 25 });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 3, Group = 2, NextGroup = 3, Exp = 20, CostGold = 300, Percent = 50 });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 2, Step = 1, Group = 1, NextGroup = 0, Exp = 5, CostGold = 50, Percent = 100 });
        Records.Ancient.AncientData.Clear();
        Records.Ancient.CurAncientId = 1;
        // Reset follows the table changes, so SiteRules starts afresh on the new rows.
        SiteRules.Reset();
    }

    static DataHost records(Engine.Storage.IKeyValueStore store = null)
    {
        var h = new DataHost(store);
        h.Boot();
        return h;
    }

    static SiteData site(int id) => Records.Ancient.AncientData[SiteRecord.FormatKey(id)];
    /// <summary>
    /// Single throws when the step is not open or is open twice, so the lookup is itself a check.
    /// </summary>
    static SiteStepData open(int id, int step) => site(id).OpenSteps.Single(s => s.Step == step);

    [Fact]
    public void A_new_site_opens_its_first_group_with_one_event_per_step()
    {
        using var h = records();
        smallChain();
        var added = new List<int>();
        Records.Ancient.OnNewAncientStepData = s => added.Add(s.Step);
        var data = Records.Ancient.GetNewestAncientData();
        Assert.Equal(new[] { 1, 2 }, added);
        Assert.All(data.OpenSteps, s => Assert.Equal(SiteBuildState.NotStart, s.State));
        // A BeforeFinishStep of -1 means no finished step is waiting for its group to be opened.
        Assert.Equal((1, 0, -1), (data.Group, data.Percent, data.BeforeFinishStep));
        // Adding a site that already exists hands back the stored object and logs the repeat, so
        // progress is not overwritten.
        Assert.Same(data, Records.Ancient.AddNewAncientData(1));
        Assert.True(h.Logged("repeat add ancientId:1"));
    }

    [Fact]
    public void Buying_steps_pays_gold_for_stars_and_percent_opens_the_next_group_then_the_next_site()
    {
        var store = new Tests.orders.BatchRecordingStore();
        using var h = records(store);
        smallChain();
        Records.Ancient.GetNewestAncientData();
        Records.User.SetItem(Goods.Gold, 1000);
        Records.User.SetItem(Goods.Star, 0);
        var events = new List<string>();
        Records.Ancient.OnAncientProgress = d => events.Add("progress " + d.Percent);
        Records.Ancient.OnStepState = s => events.Add("step " + s.Step);
        Records.Ancient.OnNewAncient = d => events.Add("site " + d.AncientId);

        // Recording covers just the purchase: gold, stars and site progress must reach the store
        // in a single batch, with no write outside it, so a save cannot hold the payment without
        // the step.
        store.Start();
        Assert.True(RestorationBuild.BuyStep(open(1, 1)));
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
        Assert.Equal(900, Records.User.GetItem(Goods.Gold));
        Assert.Equal(10, Records.User.GetItem(Goods.Star));
        // Progress is raised before the step event, and it already carries the new percent.
        Assert.Equal(new[] { "progress 25", "step 1" }, events);
        // Finishing step 1 opened group 2 beside the remaining step 2.
        Assert.Equal(new[] { 2, 3 }, site(1).OpenSteps.Select(s => s.Step));

        // Step 3 names group 3, beyond MaxGroup 2, so it opens nothing. Percent goes 25 + 50 = 75,
        // and step 2 is still open, so the site is not finished until the next purchase.
        Assert.True(RestorationBuild.BuyStep(open(1, 3)));
        Assert.True(RestorationBuild.BuyStep(open(1, 2)));
        // Step 2 leads to group 2 again: step 3, already built, is not offered a second time.
        Assert.Equal(100, site(1).Percent);
        // FinishSteps keeps the order of buying, not the order of step numbers.
        Assert.Equal(new[] { 1, 3, 2 }, site(1).FinishSteps);
        Assert.Equal(2, Records.Ancient.CurAncientId);
        Assert.Contains("site 2", events);
        Assert.Equal(new[] { 1 }, site(2).OpenSteps.Select(s => s.Step));
        Assert.Equal(1000 - 100 - 300 - 80, Records.User.GetItem(Goods.Gold));
    }

    [Fact]
    public void A_step_is_refused_without_the_gold_or_when_it_is_not_open()
    {
        using var h = records();
        smallChain();
        Records.Ancient.GetNewestAncientData();
        Records.User.SetItem(Goods.Gold, 99);
        // One gold short of the price of 100: the refusal takes nothing and leaves both steps
        // open.
        Assert.False(RestorationBuild.BuyStep(open(1, 1)));
        Assert.Equal(99, Records.User.GetItem(Goods.Gold));
        Assert.Equal(2, site(1).OpenSteps.Count);

        Records.User.SetItem(Goods.Gold, 1000);
        // The copy names a step that is open and affordable, yet it is not the object held in
        // OpenSteps, so the purchase is refused and no gold is taken.
        var copy = new SiteStepData { AncientId = 1, Step = 1 };
        Assert.False(RestorationBuild.BuyStep(copy));
        Assert.Equal(1000, Records.User.GetItem(Goods.Gold));
    }

    [Fact]
    public void Upgrade_and_group_rules_hold_at_their_edges()
    {
        using var h = records();
        smallChain();
        var s1 = Records.Ancient.GetNewestAncientData();
        // A full percent alone does not finish a site; its list of open steps must be empty as
        // well.
        s1.Percent = 100;
        Assert.False(Records.Ancient.CheckUpgrade(1)); // steps still open
        s1.OpenSteps.Clear();
        // Site 2 is stored beforehand, so the upgrade meets an existing record: it still moves the
        // player on and logs the repeat.
        Records.Ancient.AncientData[SiteRecord.FormatKey(2)] = new SiteData { AncientId = 2, Group = 1, Percent = 100 };
        Assert.True(Records.Ancient.CheckUpgrade(1));
        Assert.True(h.Logged("repeat add ancientId:2"));
        Assert.False(Records.Ancient.CheckUpgrade(2)); // the last site
        Assert.False(Records.Ancient.CheckUpgrade(1)); // an older finished site moves nobody on again
        Assert.Equal(2, Records.Ancient.CurAncientId);

        // Group 3 is above MaxGroup 2 and group 0 is below the first; both are refused and the
        // current group stays 1.
        Assert.False(Records.Ancient.SetNextGroup(1, 3));
        Assert.False(Records.Ancient.SetNextGroup(1, 0));
        Assert.Equal(1, s1.Group);
    }

    [Fact]
    public void Cost_queries_cover_the_pending_group_the_last_row_and_a_missing_first_step()
    {
        using var h = records();
        smallChain();
        var s1 = Records.Ancient.GetNewestAncientData();
        // The cheaper of the two open steps counts: 80 rather than 100.
        Assert.Equal(80, SiteRules.GetNowMinCost());
        s1.OpenSteps.Clear();
        // With no step open, the marker is followed instead: step 2 leads to group 2, whose one
        // step costs 300.
        s1.BeforeFinishStep = 2;
        Assert.Equal(300, SiteRules.GetNowMinCost()); // group 2, which the marker will open
        // Gold equal to the price is enough; one less is not.
        Records.User.SetItem(Goods.Gold, 300);
        Assert.True(SiteRules.CanBuild());
        Records.User.SetItem(Goods.Gold, 299);
        Assert.False(SiteRules.CanBuild());

        // A second row for the same site and step: the lookup returns the later one, with cost 7
        // instead of 300.
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 3, Group = 2, CostGold = 7 });
        Assert.Equal(7, SiteRules.GetStepCfg(1, 3).CostGold);
        Assert.Equal(100, SiteRules.GetFirstBuildCost());
        SiteRules.Reset();
        // Without a first group there is no first step to price, and the query answers 999999
        // rather than failing.
        Tables.SiteSteps.RemoveAll(r => r.AncientId == 1 && r.Group == 1);
        Assert.Equal(999999, SiteRules.GetFirstBuildCost());
    }
}
