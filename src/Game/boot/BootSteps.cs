using Engine;
using Game.Config;
using Game.Data;
using Game.UI;

namespace Game.Boot;

/// <summary>The loading steps before the main scene. Constants load before the records: a new player's bag starts at cf_const.bagSlotStart.</summary>
public static class BootSteps
{
    public static void engineSettings()
    {
        Debug.logEnabled = false;
        Application.targetFrameRate = 60;
        Input.multiTouchEnabled = true;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public static void loadConstants() => cf_const.Init();

    public static void loadRecords()
    {
        DB.Init();
        DataManager.I.LoadData(null);
    }

    /// <summary>The analytics start-up (init, login start, first-day login) comes with the analytics.</summary>
    public static void startAnalytics() { }

    public static void loadTables()
    {
        DataCfg.Init();
        AdHooks.setInterCd();
    }
}
