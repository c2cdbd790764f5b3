/*
 * Checks that taps on the heads-up bar, a level-up event, enough stars and a lack of energy open
 * the right popup or store tab. Each test boots its own game and runs a few frames before it reads
 * TopBar.Ins or the board, then acts and lets frames pass before it looks for the popup. The state
 * it reads is static (Records, Gui.PopLayers, the Ins fields), so the host is disposed at the end
 * of every test.
 */
using Engine.Core;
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

        driver.Tap(tap(TopBar.Ins.StarPos));
        game.Frames(3);
        Assert.NotNull(PlayerLevelUp.Ins);
        // The popup opens although the level cannot be claimed yet; only its button is held back.
        Assert.False(PlayerLevelUp.Ins.LevelUpBtn.interactable);
        PlayerLevelUp.Ins.Close();
        game.Seconds(1);

        driver.Tap(tap(TopBar.Ins.EnergyPos.parent));
        game.Frames(3);
        Assert.Single(Gui.PopLayers.OfType<StoreEnergy>());
        Gui.FindRemovePop<StoreEnergy>();
        game.Seconds(1);

        driver.Tap(tap(TopBar.Ins.GemsPos.parent));
        game.Frames(3);
        Assert.NotNull(Store.Ins);
        Assert.Equal(StoreType.Money, Store.Ins.ShownType);
    }

    [Fact]
    public void The_store_button_shows_on_the_board_from_its_level()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        var hud = TopBar.Ins.gameObject.GetComponent<LoopHud>();
        Assert.False(hud.StoreBtn.gameObject.activeSelf);
        Records.User.Level = Constants.StoreOpenLevel;
        // The event is raised by hand after the level is set, and the button is checked with no
        // frame in between, so the listener has to act within Execute.
        Shell.Singleton<Shell.EventBus>.Ins.Execute(Shell.EventName.LevelUp);
        Assert.True(hud.StoreBtn.gameObject.activeSelf);
        new PointerDriver(game.Host).Tap(hud.StoreBtn.rectTransform);
        game.Frames(3);
        Assert.Equal(StoreType.Product, Store.Ins.ShownType);
        Assert.False(hud.StoreBtn.gameObject.activeSelf);
    }

    [Fact]
    public void Reaching_the_threshold_pops_the_claim_and_claiming_on_the_board_frees_boxes_of_the_level()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        // UnlockLv above 1 keeps level - 1 at 1 or more. For a box of level 5, the player is put
        // at level 4, earns the Exp of row 4 in stars, and the claim brings level 5.
        var boxed = MergeBoard.ProductManager.Snapshot().First(p => p.Data.State == ItemState.Box && p.Data.UnlockLv > 1);
        int level = boxed.Data.UnlockLv;
        Records.User.Level = level - 1;
        int need = Tables.LevelExps[level - 1].Exp;
        Records.User.ChangeItem(Goods.Star, need);
        game.Seconds(1);
        Assert.NotNull(PlayerLevelUp.Ins);
        PlayerLevelUp.Ins.LevelUpBtnClick();
        game.Seconds(1);
        Assert.Equal(level, Records.User.Level);
        Assert.Equal(ItemState.Cobweb, boxed.Data.State);
        Assert.Equal(0, boxed.Data.UnlockLv);
    }

    [Fact]
    public void A_tap_short_of_energy_opens_the_energy_store()
    {
        using var game = GameTestHost.Boot();
        game.Frames(3);
        // The filter leaves a generator that energy alone can stop: clickable, with a cost above
        // zero, unlocked and with stock left.
        var gen = MergeBoard.ProductManager.Snapshot().First(p => p.Creators != null && p.Creators.Any(c => c != null && c.Type == GeneratorKind.Click && c.Cfg.ClickCostEnergy > 0 && !c.Data.IsLock && c.Data.ShopCount > 0));
        Records.User.SetItem(Goods.Energy, 0);
        gen.DoubleClick();
        game.Frames(3);
        Assert.Single(Gui.PopLayers.OfType<StoreEnergy>());
    }
}
