/*
 * Sends the launch and first-of-day events through LogEvent.Track, with values read from
 * LogEvent's counters, so LogEvent.Init must run first or those counters are still zero.
 */
using Game.Shell;

namespace Game.Ads;

/// <summary>Launch and daily-login events.</summary>
public static class LogEventLogin
{
    public const string DailyKey = "LoginDaily_Firstday";

    /// <summary>
    /// Shared by both senders, so each clears it first; otherwise "day" could leak into a later
    /// "Start_Login".
    /// </summary>
    static readonly Dictionary<string, object> properties = new();

    [GameReset]
    static void Reset() => properties.Clear();

    public static void StartLogin()
    {
        properties.Clear();
        // A second launch on the first play day gives FirstBegin false but IsNew true.
        properties["FirstBegin"] = LogEvent.OpenAppCount == 1;
        properties["IsNew"] = LogEvent.IsNew;
        LogEvent.Track("Start_Login", properties);
    }

    /// <summary>Sent once a local day: the day-cycle flag is tested, then cleared.</summary>
    public static void LoginDailyFirstday()
    {
        DayCycle? cycle = Singleton<DayCycle>.Ins;
        if (!cycle.GetEverydayState(DailyKey)) return;
        cycle.SetEverydayState(DailyKey);
        properties.Clear();
        properties["day"] = LogEvent.PlayDays;
        LogEvent.Track("LoginDaily_Firstday", properties);
    }
}
