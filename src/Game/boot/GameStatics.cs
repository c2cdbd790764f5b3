using Game.Ads;
using Game.Audio;
using Game.Config;
using Game.Data;
using Game.Shell;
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
        GUIManager.Reset();
        MaskLoading.Reset();
        BaseScene.Reset();
        BaseLayer.LayerNow = 0;
        BGWidthMatch.Reset();

        // Configuration, records, services.
        cf_const.Reset();
        DataCfg.Reset();
        ConfigSource.Reset();
        DB.Reset();
        DataManager.Reset();
        GameSettings.Reset();
        ShellStatics.Reset();
        AudioManager.Reset();
        BattleAudioManager.Reset();

        // Adverts and analytics (the analytics' queued events are written first).
        LogEvent.Reset();
        AdManager.Reset();
        AdHooks.Reset();
    }
}
