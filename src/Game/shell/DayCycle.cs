using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// The day cycle: a new day begins at local midnight (only the day of the year is compared), daily
/// and once-only flags, and countdowns on the device up-time, which keep running while the game is
/// closed as long as the device is not restarted.
/// </summary>
public class DayCycle : Singleton<DayCycle>
{
    public static readonly string KEY = "KEY_GTimeCycle";

    /// <summary>A broken record is kept here before a new one replaces it, so it can still be recovered.</summary>
    public static readonly string KEYBROKEN = "KEY_GTimeCycle_broken";

    /// <summary>A repeating countdown: next expiry and period, in up-time seconds.</summary>
    public class Energy
    {
        [JsonPropertyName("nextTime")] public int NextTime;
        [JsonPropertyName("delta")] public int Delta;
    }

    static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    public event Action? OnNewDay;
    [JsonPropertyName("secondsToNextDay")] public int SecondsToNextDay;
    [JsonPropertyName("isNewDay")] public bool IsNewDay;
    // Fields left at null! are set in Setup.
    [JsonPropertyName("data")] public DayCycleData Data = null!;
    [JsonPropertyName("formatTimeSB")] public StringBuilder FormatTimeSB = null!;
    [JsonPropertyName("newDayTime")] public DateTime NewDayTime;

    public override void Setup()
    {
        DayCycleData? read = Read();
        if (read == null)
        {
            Data = new DayCycleData { DaysNewTime = Today() };
            Save();
        }
        else Data = read;
        FormatTimeSB = new StringBuilder(16);
        CheckDay();
        CleanTimers();
        CountToMidnight();
        Singleton<GameTimer>.Ins.AddTick(Update, 1f, "gtimer cycle", -1);
    }

    static DayCycleData? Read()
    {
        string text = PlayerPrefs.GetString(KEY, "");
        if (string.IsNullOrEmpty(text))
            return null;
        DayCycleData? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<DayCycleData>(text, _json);
        }
        catch (JsonException e)
        {
            // Starting over beats a boot that stops here; the old text stays under KEY_BROKEN.
            Debug.LogError("GTimeCycle: " + KEY + " is not a valid record, starting a new one: " + e.Message);
            PlayerPrefs.SetString(KEYBROKEN, text);
            return null;
        }
        if (parsed == null)
            return null;
        parsed.StateOnce ??= new Dictionary<string, bool>();
        parsed.StateEveryday ??= new Dictionary<string, bool>();
        parsed.TimerOnce ??= new Dictionary<string, int>();
        parsed.TimerEnergy ??= new Dictionary<string, Energy>();
        // A null countdown would break every later read of it.
        List<string>? holes = null;
        foreach (KeyValuePair<string, Energy> kv in parsed.TimerEnergy)
        {
            if (kv.Value == null)
                (holes ??= new List<string>()).Add(kv.Key);
        }
        if (holes != null)
        {
            foreach (string k in holes)
                parsed.TimerEnergy.Remove(k);
        }
        return parsed;
    }

    void Save() => PlayerPrefs.SetString(KEY, JsonSerializer.Serialize(Data, _json));

    static int Today() => SystemClocks.LocalNow.DayOfYear;

    static string FormatKey(string key) => "d" + key;

    void CheckDay()
    {
        IsNewDay = false;
        int day = Today();
        if (Data.DaysNewTime == day)
            return;
        IsNewDay = true;
        Data.DaysNewTime = day;
        Data.StateEveryday.Clear();
        Save();
    }

    void CleanTimers()
    {
        int now = SuperTimer.GetDeviceRunTime();
        List<string>? expired = null;
        foreach (KeyValuePair<string, int> kv in Data.TimerOnce)
        {
            if (kv.Value <= now)
                (expired ??= new List<string>()).Add(kv.Key);
        }
        if (expired == null)
            return;
        foreach (string k in expired)
            Data.TimerOnce.Remove(k);
        Save();
    }

    void CountToMidnight()
    {
        NewDayTime = SystemClocks.LocalNow.Date.AddDays(1);
        RefreshSecondsToNextDay();
    }

    void RefreshSecondsToNextDay() =>
        SecondsToNextDay = (int)Math.Round((NewDayTime - SystemClocks.LocalNow).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Once a second, on the process-wide scheduler.</summary>
    void Update()
    {
        RefreshSecondsToNextDay();
        if (Today() == Data.DaysNewTime)
            return;
        CheckDay();
        CountToMidnight();
        OnNewDay?.Invoke();
    }

    /// <summary>True until <see cref="SetEverydayState"/> is called for the key, and again on the next day.</summary>
    public bool GetEverydayState(string key)
    {
        string k = FormatKey(key);
        if (Data.StateEveryday.TryGetValue(k, out bool v))
            return v;
        Data.StateEveryday[k] = true;
        Save();
        return true;
    }

    public void SetEverydayState(string key)
    {
        Data.StateEveryday[FormatKey(key)] = false;
        Save();
    }

    /// <summary>True until <see cref="SetOnceState"/> is called for the key; never resets.</summary>
    public bool GetOnceState(string key)
    {
        string k = FormatKey(key);
        if (Data.StateOnce.TryGetValue(k, out bool v))
            return v;
        Data.StateOnce[k] = true;
        Save();
        return true;
    }

    public void SetOnceState(string key, bool value = false)
    {
        Data.StateOnce[FormatKey(key)] = value;
        Save();
    }

    /// <summary>
    /// Expiry now + <paramref name="seconds"/> on the up-time; an existing later expiry is kept (timers
    /// are extended, never shortened). Returns the computed expiry either way.
    /// </summary>
    public int SetTimer(string key, int seconds)
    {
        string k = FormatKey(key);
        int expiry = SuperTimer.GetDeviceRunTime() + seconds;
        if (!Data.TimerOnce.TryGetValue(k, out int stored) || stored < expiry)
        {
            Data.TimerOnce[k] = expiry;
            Save();
        }
        return expiry;
    }

    /// <summary>Seconds left, at most <paramref name="maxValue"/>; an expired timer is removed.</summary>
    public int GetTimer(string key, int maxValue)
    {
        string k = FormatKey(key);
        int now = SuperTimer.GetDeviceRunTime();
        if (Data.TimerOnce.TryGetValue(k, out int expiry))
        {
            if (expiry > now)
                return Math.Min(expiry - now, maxValue);
            Data.TimerOnce.Remove(k);
            Save();
        }
        return Math.Min(0, maxValue);
    }

    /// <summary>Starts (or restarts) a repeating countdown of <paramref name="seconds"/>; returns its next expiry.</summary>
    public int SetTimerEnergy(string key, int seconds)
    {
        int next = SuperTimer.GetDeviceRunTime() + seconds;
        Data.TimerEnergy[FormatKey(key)] = new Energy { NextTime = next, Delta = seconds };
        Save();
        return next;
    }

    /// <summary>Seconds to the next expiry; <paramref name="round"/> = periods completed since the last read.</summary>
    public int GetTimerEnergy(string key, out int round)
    {
        round = 0;
        string k = FormatKey(key);
        int left = 0;
        if (Data.TimerEnergy.TryGetValue(k, out Energy? e))
        {
            int now = SuperTimer.GetDeviceRunTime();
            if (now < e.NextTime)
            {
                left = e.NextTime - now;
            }
            else if (e.Delta > 0)
            {
                int elapsed = now - e.NextTime;
                round = elapsed / e.Delta + 1;
                left = e.Delta - elapsed % e.Delta;
                e.NextTime = now + left;
                Save();
            }
        }
        Debug.Log(k + " secondsTimer: " + left + " round: " + round);
        return left;
    }

    /// <summary>"hh:mm:ss", or "mm:ss" under an hour when <paramref name="showHour0"/> is false.</summary>
    public string GetFormatTime(int second, bool showHour0 = true)
    {
        StringBuilder sb = FormatTimeSB ??= new StringBuilder(16);
        sb.Clear();
        if (second >= 3600 || showHour0)
        {
            AppendTwo(sb, second / 3600);
            sb.Append(':');
        }
        AppendTwo(sb, second % 3600 / 60);
        sb.Append(':');
        AppendTwo(sb, second % 60);
        return sb.ToString();
    }

    static void AppendTwo(StringBuilder sb, int n)
    {
        if (n <= 0)
            sb.Append("00");
        else if (n < 10)
            sb.Append('0').Append((char)('0' + n));
        else
            sb.Append(n);
    }
}
