using Game.Ads;
using Game.Audio;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Orders;
using Game.Restoration;
using Game.Shell;
using Game.Tutorial;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// Puts every static holder of the game back to a fresh process, so a second boot in one process
/// (tests, a restart) starts clean. Each holder with state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Interface and scenes.
        Gui.Reset();
        MaskLoading.Reset();
        BaseScene.Reset();
        BaseLayer.LayerNow = 0;
        BackgroundWidthMatch.Reset();

        // Configuration, records, services.
        Constants.Reset();
        Tables.Reset();
        ConfigSource.Reset();
        Records.Reset();
        DataManager.Reset();
        GameSettings.Reset();
        ShellStatics.Reset();
        AudioManager.Reset();
        BoardAudio.Reset();

        // The board and the wallet's flights.
        MergeBoard.Reset();
        BoardLayer.Reset();
        TopBar.Reset();
        WordFly.Reset();
        RewardFly.Reset();

        // The game's loop: orders, energy, level, store, restoration.
        OrderUtils.Reset();
        OrderHooks.Reset();
        OrderManager.Reset();
        Economy.LevelRules.Reset();
        EconomyHooks.Reset();
        EnergyClock.Reset();
        PlayerLevelUp.Reset();
        Store.Reset();
        SiteRules.Reset();
        AreasTaskPanel.Reset();
        LayerHome.Reset();
        SiteScreen.Reset();
        HomeHooks.Reset();
        RestorationHooks.Reset();
        LoopFly.Reset();
        LoopHud.Reset();
        AutoPlayer.Reset();

        // Adverts and analytics (the analytics' queued events are written first).
        LogEvent.Reset();
        AdManager.Reset();
        AdHooks.Reset();

        // The tutorial.
        TutorialHooks.Reset();
        TutorialPanel.Reset();

        // The gallery's --open, armed again by the executable after a reset.
        BootSteps.AfterTables = null;
        GalleryOpen.Reset();
    }
}
