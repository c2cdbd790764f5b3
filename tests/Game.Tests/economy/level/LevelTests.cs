/*
 * Checks levelling up from the stars to the dialog: when a claim is allowed, what it pays and when
 * PlayerLevelUp may appear. Tests boot the game first and then use threshold to overwrite the
 * table rows of a level, so their numbers do not depend on the game's own tables. The rules are
 * asked through LevelRules and LevelClaim, and the results are read back from the static Records.
 */
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.level;

public class LevelTests
{
    static int stars => Records.User.GetItem(Goods.Star);

    /// <summary>
    /// Writes a level row and its reward row, tied together by the id 9000 + level, so level 1 uses
    /// reward 9001. Empty lists mean a reward that grants nothing.
    /// </summary>
    static void threshold(int level, int exp, string items = "", string products = "")
    {
        Tables.LevelExps[level] = new LevelExpRow { Id = level, Level = level, Exp = exp, RewardID = 9000 + level };
        Tables.Rewards[9000 + level] = new RewardRow { Id = 9000 + level, Items = items, Products = products };
    }

    [Fact]
    public void Stars_fill_the_bar_and_the_claim_needs_the_full_threshold()
    {
        using var game = GameTestHost.Boot();
        threshold(1, 50);
        Records.User.SetItem(Goods.Star, 49);
        Assert.False(Economy.LevelRules.CanLevelUp(out float pro));
        // 49 of 50 stars give 49 / 50 = 0.98.
        Assert.Equal(0.98f, pro, 3);
        Assert.False(LevelClaim.Claim());
        Assert.Equal(1, Records.User.Level);
    }

    [Fact]
    public void Claiming_resets_stars_then_grants_the_reward_in_one_write()
    {
        var store = new Tests.orders.BatchRecordingStore();
        using var game = GameTestHost.Boot(store: store);
        // Items are pairs of goods id and amount: the checks below expect 20 energy for id 4, 5
        // stars for id 3 and 7 gems for id 2.
        threshold(1, 50, "4,20|3,5|2,7", "1002|1003");
        Records.User.SetItem(Goods.Star, 70);
        int gems = Records.User.GetItem(Goods.Gems), energy = Records.User.GetItem(Goods.Energy);
        int levelUps = 0;
        Shell.Singleton<Shell.EventBus>.Ins.Register(Shell.EventName.LevelUp, _ => levelUps++);

        // Recording covers the claim alone, so the writes that set up the test are not counted as
        // sets outside a batch.
        store.Start();
        Assert.True(LevelClaim.Claim());
        store.Recording = false;

        Assert.Equal(2, Records.User.Level);
        Assert.Equal(5, stars); // the surplus 20 is not carried; the reward's 5 count at level 2
        Assert.Equal(gems + 7, Records.User.GetItem(Goods.Gems));
        Assert.Equal(energy + 20, Records.User.GetItem(Goods.Energy));
        Assert.Equal(new[] { 1002, 1003 }, Records.Battle.GetDeskCache());
        Assert.Equal(1, levelUps);
        Assert.Empty(store.SetsOutsideBatch);
    }

    [Fact]
    public void The_top_level_of_the_table_offers_no_claim()
    {
        using var game = GameTestHost.Boot();
        int top = Economy.LevelRules.MaxLevel;
        Records.User.Level = top;
        // Far more stars than needed, so the bar is full and only the missing next level can be
        // the reason for the refusal.
        Records.User.SetItem(Goods.Star, 1_000_000);
        Assert.False(Economy.LevelRules.CanLevelUp(out float pro));
        Assert.True(pro >= 1);
        var pop = Gui.AddPop<PlayerLevelUp>();
        game.Frames(2);
        Assert.False(pop.LevelUpBtn.interactable);
    }

    [Fact]
    public void A_level_reached_behind_an_open_dialog_waits_for_it_and_pops_once()
    {
        using var game = GameTestHost.Boot();
        threshold(1, 50);
        var other = Gui.AddPop<PopOk>();
        game.Frames(2);
        Records.User.SetItem(Goods.Star, 60);
        // Asked twice while the other dialog is open; the two requests must end in one dialog, not
        // a queue of two.
        PlayerLevelUp.TryPop();
        PlayerLevelUp.TryPop();
        game.Frames(2);
        Assert.Null(PlayerLevelUp.Ins);

        other.Close();
        game.Seconds(1);
        var pop = PlayerLevelUp.Ins;
        Assert.NotNull(pop);
        Assert.True(pop.LevelUpBtn.interactable);
        // Passing true counts inactive dialogs as well, so a hidden second one would be found.
        Assert.Single(EngineObject.FindObjectsOfType<PlayerLevelUp>(true));

        pop.LevelUpBtnClick();
        game.Seconds(1);
        Assert.Equal(2, Records.User.Level);
        Assert.Null(PlayerLevelUp.Ins);
    }

    [Fact]
    public void The_dialog_says_what_the_new_level_opens()
    {
        using var game = GameTestHost.Boot();
        Assert.Equal("Opens the Bag!", PlayerLevelUp.OpensText(Constants.BagOpenLevel));
        Assert.Equal("Opens the Store!", PlayerLevelUp.OpensText(Constants.StoreOpenLevel));
        Assert.Equal("", PlayerLevelUp.OpensText(2));
    }
}
