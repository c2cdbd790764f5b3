using Engine;
using Game.Ads;
using Game.Config;
using Game.Data;
using Game.UI;

namespace Game.Boot;

/// <summary>The loading steps before the main scene. Constants load before the records: a new player's bag starts at cf_const.bagSlotStart.</summary>
public static class BootSteps
{
    public static void EngineSettings()
    {
        Debug.logEnabled = false;
        Application.targetFrameRate = 60;
        Input.multiTouchEnabled = true;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    public static void LoadConstants() => Constants.Init();

    public static void LoadRecords()
    {
        Records.Init();
        DataManager.I.LoadData(null);
    }

    /// <summary>The ad manager and the attribution start, then the analytics: the launch is counted and told once.</summary>
    public static void StartAnalytics()
    {
        AdManager.Ensure();
        AttributionBridge.Ensure();
        LogEvent.Init();
        LogEventLogin.StartLogin();
        LogEventLogin.LoginDailyFirstday();
    }

    /// <summary>Runs once the tables have loaded, before the main scene builds the board (the gallery's prepared save).</summary>
    public static Action AfterTables;

    public static void LoadTables()
    {
        Tables.Init();
        AdHooks.SetInterCd();
        AfterTables?.Invoke();
    }
}
