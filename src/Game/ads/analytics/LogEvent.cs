using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Storage;
using Game.Data;
using Game.Shell;

namespace Game.Ads;

/// <summary>
/// The analytics' shared state and calls: launch counters, the player properties, and the one path every
/// event takes (<see cref="Track"/>), which also forwards a few events to the attribution.
/// </summary>
public static class LogEvent
{
    public static string LoginType = "app";
    /// <summary>Launches so far, this one included.</summary>
    public static int OpenAppCount;
    /// <summary>Local calendar days on which the game was started.</summary>
    public static int PlayDays;

    /// <summary>Events also sent to the attribution.</summary>
    public static readonly IReadOnlyList<string> ForwardEvents = new[] { "Start_Login", "LoginDaily_Firstday", "Order_Completed", "Ads_Suc", "Level_Up" };

    /// <summary>Builds the client on first use; tests put their own sinks in.</summary>
    public static Func<AnalyticsClient> CreateClient = DefaultClient;

    static AnalyticsClient? _client;

    public static AnalyticsClient Client => _client ??= CreateClient();

    /// <summary>"IsNew" of every event: this is the player's first day.</summary>
    public static bool IsNew => PlayDays == 1;

    /// <summary>
    /// Start-up, after the records are loaded: counts the launch and the play day, sets the player
    /// properties. The boot step then sends "Start_Login" and the day's "LoginDaily_Firstday", once each.
    /// </summary>
    public static void Init()
    {
        AnalyticsDriver.Ensure();
        Client.EnableAutoTrack(3);

        OpenAppCount = PlayerPrefs.GetInt("OpenAppCount", 0) + 1;
        PlayerPrefs.SetInt("OpenAppCount", OpenAppCount);

        PlayDays = PlayerPrefs.GetInt("PlayDays", 0);
        int today = SystemClocks.LocalNow.DayOfYear;
        if (today != PlayerPrefs.GetInt("LastLoginDay", 0))
        {
            PlayDays++;
            PlayerPrefs.SetInt("LastLoginDay", today);
            PlayerPrefs.SetInt("PlayDays", PlayDays);
        }

        UserSet(new Dictionary<string, object>
        {
            ["LoginType"] = LoginType,
            ["OpenNum"] = OpenAppCount,
            ["PlayDays"] = PlayDays,
            ["NowVersion"] = Application.version,
        });

        string loginTime = SystemClocks.LocalNow.ToStringCustom();
        PlayerPrefs.SetString("LoginTime", loginTime);
        PlayerPrefs.Save();

        if (OpenAppCount == 1)
        {
            UserSet(new Dictionary<string, object>
            {
                ["LoginTime"] = loginTime,
                ["GameVersion"] = Application.version,
                ["NowVersion"] = Application.version,
                ["OpenNum"] = OpenAppCount,
                ["PlayDays"] = PlayDays,
                // The machine's kind, never its name: the collector needs no way to tell whose it is.
                ["PhoneModel"] = "Desktop " + RuntimeInformation.OSArchitecture,
                ["OSVersion"] = RuntimeInformation.OSDescription,
            });
        }
        Client.SaveUser();
    }

    public static void Track(string key, Dictionary<string, object> properties)
    {
        Client.Track(key, properties);
        if (ForwardEvents.Contains(key))
            AttributionBridge.Forward(key, properties);
    }

    public static void UserSet(Dictionary<string, object> properties) => Client.UserSet(properties);

    public static void UserAdd(Dictionary<string, object> properties) => Client.UserAdd(properties);

    /// <summary>Writes what is queued (player properties, events), waiting at most <paramref name="wait"/> (2 s) a writer.</summary>
    public static void Flush(TimeSpan? wait = null) => _client?.Flush(wait ?? TimeSpan.FromSeconds(2));

    // Files always (when there is a data folder), the collector when one is set.
    static AnalyticsClient DefaultClient()
    {
        var sinks = new List<IAnalyticsSink>();
        if (!string.IsNullOrEmpty(Application.persistentDataPath))
            sinks.Add(new JsonLinesSink(Application.persistentDataPath));
        string url = GameSettings.Current.AnalyticsUrl;
        if (!string.IsNullOrEmpty(url))
        {
            Uri? uri = HttpSink.ParseUrl(url, out string? fault);
            if (uri != null) sinks.Add(new HttpSink(uri));
            else Debug.LogError("Analytics: the collector address is refused (" + fault + "), events stay in the files");
        }
        return new AnalyticsClient(sinks);
    }

    /// <summary>A fresh process: counters to zero, the client stopped (its queued events written first).</summary>
    [GameReset]
    public static void Reset()
    {
        if (_client != null)
        {
            _client.Flush(TimeSpan.FromSeconds(2));
            _client.Dispose();
        }
        _client = null;
        CreateClient = DefaultClient;
        LoginType = "app";
        OpenAppCount = 0;
        PlayDays = 0;
        LogEventBattle.Reset();
        AttributionBridge.Reset();
    }
}
