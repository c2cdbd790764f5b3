using Engine.Core;
using Engine.EventSystems;
using Game.Ads;
using Game.Config;
using Game.Data;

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
        // Signed in to cloud save: the cloud copy is checked in the background, the game goes on meanwhile.
        CloudSave.AfterLocalLoad();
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

    /// <summary>The tables, then what depends on them before the main scene builds the board: the interstitial cool-down, the gallery's prepared save.</summary>
    public static void LoadTables()
    {
        Tables.Init();
        if (AdManager.Instance) AdManager.Instance.SetInterCd();
        GalleryOpen.PrepareSave();
    }
}
