using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;

namespace Game.Tests.restoration;

public class RestorationTests
{
    // Site 1: group 1 = steps 1, 2 (→ group 2); group 2 = step 3 (→ group 3, beyond maxGroup 2). Site 2: one step.
    static void smallChain()
    {
        DataCfg.cf_ancientss.Clear();
        DataCfg.cf_ancientss[1] = new cf_ancients { id = 1, ancientId = 1, maxGroup = 2, name = "Fountain" };
        DataCfg.cf_ancientss[2] = new cf_ancients { id = 2, ancientId = 2, maxGroup = 1, name = "Farm" };
        DataCfg.cf_ancient_steps.Clear();
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 1, group = 1, nextGroup = 2, exp = 10, costGold = 100, percent = 25 });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 2, group = 1, nextGroup = 2, exp = 10, costGold = 80, percent = 25 });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 3, group = 2, nextGroup = 3, exp = 20, costGold = 300, percent = 50 });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 2, step = 1, group = 1, nextGroup = 0, exp = 5, costGold = 50, percent = 100 });
        DB.Ancient.ancientData.Clear();
        DB.Ancient.CurAncientId = 1;
        AncientUtils.Reset();
    }

    static AncientData site(int id) => DB.Ancient.ancientData[Ancient.formatKey(id)];
    static AncientStepData open(int id, int step) => site(id).openSteps.Single(s => s.step == step);

    [Fact]
    public void A_new_site_opens_its_first_group_with_one_event_per_step()
    {
        using var game = GameTestHost.Boot();
        smallChain();
        var added = new List<int>();
        DB.Ancient.onNewAncientStepData = s => added.Add(s.step);
        var data = DB.Ancient.getNewestAncientData();
        Assert.Equal(new[] { 1, 2 }, added);
        Assert.All(data.openSteps, s => Assert.Equal(AncientBuildState.NotStart, s.state));
        Assert.Equal((1, 0, -1), (data.group, data.percent, data.beforeFinishStep));
        Assert.Same(data, DB.Ancient.addNewAncientData(1));
        Assert.True(game.Logged("repeat add ancientId:1"));
    }

    [Fact]
    public void Buying_steps_pays_gold_for_stars_and_percent_opens_the_next_group_then_the_next_site()
    {
        var store = new Tests.orders.BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        smallChain();
        DB.Ancient.getNewestAncientData();
        DB.User.setItem(MyItemType.Gold, 1000);
        DB.User.setItem(MyItemType.Star, 0);
        var events = new List<string>();
        DB.Ancient.onAncientProgress = d => events.Add("progress " + d.percent);
        DB.Ancient.onStepState = s => events.Add("step " + s.step);
        DB.Ancient.onNewAncient = d => events.Add("site " + d.ancientId);

        store.Start();
        Assert.True(RestorationBuild.buyStep(open(1, 1)));
        store.Recording = false;
        Assert.Empty(store.SetsOutsideBatch);
        Assert.Equal(1, store.Batches);
        Assert.Equal(900, DB.User.getItem(MyItemType.Gold));
        Assert.Equal(10, DB.User.getItem(MyItemType.Star));
        Assert.Equal(new[] { "progress 25", "step 1" }, events);
        // Finishing step 1 opened group 2 beside the remaining step 2.
        Assert.Equal(new[] { 2, 3 }, site(1).openSteps.Select(s => s.step));

        Assert.True(RestorationBuild.buyStep(open(1, 3)));
        Assert.True(RestorationBuild.buyStep(open(1, 2)));
        // Step 2 leads to group 2 again: step 3, already built, is not offered a second time.
        Assert.Equal(100, site(1).percent);
        Assert.Equal(new[] { 1, 3, 2 }, site(1).finishSteps);
        Assert.Equal(2, DB.Ancient.curAncientId);
        Assert.Contains("site 2", events);
        Assert.Equal(new[] { 1 }, site(2).openSteps.Select(s => s.step));
        Assert.Equal(1000 - 100 - 300 - 80, DB.User.getItem(MyItemType.Gold));
    }

    [Fact]
    public void A_step_is_refused_without_the_gold_or_when_it_is_not_open()
    {
        using var game = GameTestHost.Boot();
        smallChain();
        DB.Ancient.getNewestAncientData();
        DB.User.setItem(MyItemType.Gold, 99);
        Assert.False(RestorationBuild.buyStep(open(1, 1)));
        Assert.Equal(99, DB.User.getItem(MyItemType.Gold));
        Assert.Equal(2, site(1).openSteps.Count);

        DB.User.setItem(MyItemType.Gold, 1000);
        var copy = new AncientStepData { ancientId = 1, step = 1 };
        Assert.False(RestorationBuild.buyStep(copy));
        Assert.Equal(1000, DB.User.getItem(MyItemType.Gold));
    }

    [Fact]
    public void Upgrade_and_group_rules_hold_at_their_edges()
    {
        using var game = GameTestHost.Boot();
        smallChain();
        var s1 = DB.Ancient.getNewestAncientData();
        s1.percent = 100;
        Assert.False(DB.Ancient.checkUpgrade(1)); // steps still open
        s1.openSteps.Clear();
        DB.Ancient.ancientData[Ancient.formatKey(2)] = new AncientData { ancientId = 2, group = 1, percent = 100 };
        Assert.True(DB.Ancient.checkUpgrade(1));
        Assert.True(game.Logged("repeat add ancientId:2"));
        Assert.False(DB.Ancient.checkUpgrade(2)); // the last site
        Assert.False(DB.Ancient.checkUpgrade(1)); // an older finished site moves nobody on again
        Assert.Equal(2, DB.Ancient.curAncientId);

        Assert.False(DB.Ancient.setNextGroup(1, 3));
        Assert.False(DB.Ancient.setNextGroup(1, 0));
        Assert.Equal(1, s1.group);
    }

    [Fact]
    public void Cost_queries_cover_the_pending_group_the_last_row_and_a_missing_first_step()
    {
        using var game = GameTestHost.Boot();
        smallChain();
        var s1 = DB.Ancient.getNewestAncientData();
        Assert.Equal(80, AncientUtils.getNowMinCost());
        s1.openSteps.Clear();
        s1.beforeFinishStep = 2;
        Assert.Equal(300, AncientUtils.getNowMinCost()); // group 2, which the marker will open
        DB.User.setItem(MyItemType.Gold, 300);
        Assert.True(AncientUtils.canBuild());
        DB.User.setItem(MyItemType.Gold, 299);
        Assert.False(AncientUtils.canBuild());

        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 3, group = 2, costGold = 7 });
        Assert.Equal(7, AncientUtils.getStepCfg(1, 3).costGold);
        Assert.Equal(100, AncientUtils.getFirstBuildCost());
        AncientUtils.Reset();
        DataCfg.cf_ancient_steps.RemoveAll(r => r.ancientId == 1 && r.group == 1);
        Assert.Equal(999999, AncientUtils.getFirstBuildCost());
    }
}
