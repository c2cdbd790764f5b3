using Engine;
using Game.Ads;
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

    /// <summary>The ad manager and the attribution start, then the analytics: the launch is counted and told once.</summary>
    public static void startAnalytics()
    {
        AdManager.ensure();
        AttributionBridge.ensure();
        LogEvent.Init();
        LogEventLogin.Start_Login();
        LogEventLogin.LoginDaily_Firstday();
    }

    public static void loadTables()
    {
        DataCfg.Init();
        AdHooks.setInterCd();
    }
}
