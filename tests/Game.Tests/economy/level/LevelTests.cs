using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.level;

public class LevelTests
{
    static int stars => DB.User.getItem(MyItemType.Star);

    static void threshold(int level, int exp, string items = "", string products = "")
    {
        DataCfg.cfbt_levelExps[level] = new cfbt_levelExp { id = level, level = level, exp = exp, rewardID = 9000 + level };
        DataCfg.cfbt_rewards[9000 + level] = new cfbt_reward { id = 9000 + level, items = items, products = products };
    }

    [Fact]
    public void Stars_fill_the_bar_and_the_claim_needs_the_full_threshold()
    {
        using var game = GameTestHost.Boot();
        threshold(1, 50);
        DB.User.setItem(MyItemType.Star, 49);
        Assert.False(Economy.BattleUtils.canLevelUp(out float pro));
        Assert.Equal(0.98f, pro, 3);
        Assert.False(LevelClaim.claim());
        Assert.Equal(1, DB.User.level);
    }

    [Fact]
    public void Claiming_resets_stars_then_grants_the_reward_in_one_write()
    {
        var store = new Tests.orders.BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        threshold(1, 50, "4,20|3,5|2,7", "1002|1003");
        DB.User.setItem(MyItemType.Star, 70);
        int gems = DB.User.getItem(MyItemType.Gems), energy = DB.User.getItem(MyItemType.Energy);
        int levelUps = 0;
        Shell.GSingleton<Shell.EEvent>.ins.Register(Shell.EEventName.LevelUp, _ => levelUps++);

        store.Start();
        Assert.True(LevelClaim.claim());
        store.Recording = false;

        Assert.Equal(2, DB.User.level);
        Assert.Equal(5, stars); // the surplus 20 is not carried; the reward's 5 count at level 2
        Assert.Equal(gems + 7, DB.User.getItem(MyItemType.Gems));
        Assert.Equal(energy + 20, DB.User.getItem(MyItemType.Energy));
        Assert.Equal(new[] { 1002, 1003 }, DB.Battle.getDeskCache());
        Assert.Equal(1, levelUps);
        Assert.Empty(store.SetsOutsideBatch);
    }

    [Fact]
    public void The_top_level_of_the_table_offers_no_claim()
    {
        using var game = GameTestHost.Boot();
        int top = Economy.BattleUtils.MaxLevel;
        DB.User.Level = top;
        DB.User.setItem(MyItemType.Star, 1_000_000);
        Assert.False(Economy.BattleUtils.canLevelUp(out float pro));
        Assert.True(pro >= 1);
        var pop = GUIManager.addPop<PlayerLevelUp>();
        game.Frames(2);
        Assert.False(pop.levelUpBtn.interactable);
    }

    [Fact]
    public void A_level_reached_behind_an_open_dialog_waits_for_it_and_pops_once()
    {
        using var game = GameTestHost.Boot();
        threshold(1, 50);
        var other = GUIManager.addPop<PopOk>();
        game.Frames(2);
        DB.User.setItem(MyItemType.Star, 60);
        PlayerLevelUp.tryPop();
        PlayerLevelUp.tryPop();
        game.Frames(2);
        Assert.Null(PlayerLevelUp.ins);

        other.close();
        game.Seconds(1);
        var pop = PlayerLevelUp.ins;
        Assert.NotNull(pop);
        Assert.True(pop.levelUpBtn.interactable);
        Assert.Single(EngineObject.FindObjectsOfType<PlayerLevelUp>(true));

        pop.levelUpBtnClick();
        game.Seconds(1);
        Assert.Equal(2, DB.User.level);
        Assert.Null(PlayerLevelUp.ins);
    }

    [Fact]
    public void The_dialog_says_what_the_new_level_opens()
    {
        using var game = GameTestHost.Boot();
        Assert.Equal("Opens the Bag!", PlayerLevelUp.opensText(cf_const.bagOpenLevel));
        Assert.Equal("Opens the Store!", PlayerLevelUp.opensText(cf_const.storeOpenLevel));
        Assert.Equal("", PlayerLevelUp.opensText(2));
    }
}
