using Engine;
using Engine.EventSystems;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Tests.economy.store;

/// <summary>The loop's buttons on the heads-up bar, tapped through the real ray-cast.</summary>
public class LoopHudTests
{
    static RectTransform tap(Transform t) => (RectTransform)t.Find("tap");

    [Fact]
    public void The_bar_opens_the_level_up_the_energy_store_and_the_store_on_the_gem_tab()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        var driver = new PointerDriver(game.Host);

        driver.Tap(tap(TopBar.ins.starPos));
        game.Frames(3);
        Assert.NotNull(PlayerLevelUp.ins);
        Assert.False(PlayerLevelUp.ins.levelUpBtn.interactable);
        PlayerLevelUp.ins.close();
        game.Seconds(1);

        driver.Tap(tap(TopBar.ins.energyPos.parent));
        game.Frames(3);
        Assert.Single(GUIManager.popLayers.OfType<StoreEnergy>());
        GUIManager.findRemovePop<StoreEnergy>();
        game.Seconds(1);

        driver.Tap(tap(TopBar.ins.gemsPos.parent));
        game.Frames(3);
        Assert.NotNull(Store.ins);
        Assert.Equal(StoreType.Money, Store.ins.shownType);
    }

    [Fact]
    public void The_store_button_shows_on_the_board_from_its_level()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        var hud = TopBar.ins.gameObject.GetComponent<LoopHud>();
        Assert.False(hud.storeBtn.gameObject.activeSelf);
        DB.User.Level = cf_const.storeOpenLevel;
        Shell.GSingleton<Shell.EEvent>.ins.Execute(Shell.EEventName.LevelUp);
        Assert.True(hud.storeBtn.gameObject.activeSelf);
        new PointerDriver(game.Host).Tap(hud.storeBtn.rectTransform);
        game.Frames(3);
        Assert.Equal(StoreType.Product, Store.ins.shownType);
        Assert.False(hud.storeBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Reaching_the_threshold_pops_the_claim_and_claiming_on_the_board_frees_boxes_of_the_level()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        var boxed = GBattle.productManager.snapshot().First(p => p.data.state == ProductState.Box && p.data.unlockLv > 1);
        int level = boxed.data.unlockLv;
        DB.User.Level = level - 1;
        int need = DataCfg.cfbt_levelExps[level - 1].exp;
        DB.User.changeItem(MyItemType.Star, need);
        game.Seconds(1);
        Assert.NotNull(PlayerLevelUp.ins);
        PlayerLevelUp.ins.levelUpBtnClick();
        game.Seconds(1);
        Assert.Equal(level, DB.User.level);
        Assert.Equal(ProductState.Cobweb, boxed.data.state);
        Assert.Equal(0, boxed.data.unlockLv);
    }

    [Fact]
    public void A_tap_short_of_energy_opens_the_energy_store()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        var gen = GBattle.productManager.snapshot().First(p => p.creators != null && p.creators.Any(c => c != null && c.type == ProductCreatorType.Click && c.cfg.clickCostEnergy > 0 && !c.data.isLock && c.data.shopCount > 0));
        DB.User.setItem(MyItemType.Energy, 0);
        gen.doubleClick();
        game.Frames(3);
        Assert.Single(GUIManager.popLayers.OfType<StoreEnergy>());
    }
}
