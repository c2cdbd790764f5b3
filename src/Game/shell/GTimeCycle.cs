using System.Text;
using System.Text.Json;
using Engine;

namespace Game.Shell;

/// <summary>
/// The day cycle: a new day begins at local midnight (only the day of the year is compared), daily
/// and once-only flags, and countdowns on the device up-time, which keep running while the game is
/// closed as long as the device is not restarted.
/// </summary>
public class GTimeCycle : GSingleton<GTimeCycle>
{
    public static readonly string KEY = "KEY_GTimeCycle";

    /// <summary>A broken record is kept here before a new one replaces it, so it can still be recovered.</summary>
    public static readonly string KEY_BROKEN = "KEY_GTimeCycle_broken";

    /// <summary>A repeating countdown: next expiry and period, in up-time seconds.</summary>
    public class Energy
    {
        public int nextTime;
        public int delta;
    }

    static readonly JsonSerializerOptions _json = new() { IncludeFields = true };

    public event Action onNewDay;
    public int secondsToNextDay;
    public bool isNewDay;
    public GTimeCycleData data;
    public StringBuilder formatTimeSB;
    public DateTime newDayTime;

    public override void setup()
    {
        data = read();
        if (data == null)
        {
            data = new GTimeCycleData { daysNewTime = today() };
            save();
        }
        formatTimeSB = new StringBuilder(16);
        checkDay();
        cleanTimers();
        countToMidnight();
        GSingleton<GTimer>.ins.addTick(update, 1f, "gtimer cycle", -1);
    }

    static GTimeCycleData read()
    {
        string text = PlayerPrefs.GetString(KEY, "");
        if (string.IsNullOrEmpty(text))
            return null;
        GTimeCycleData parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<GTimeCycleData>(text, _json);
        }
        catch (JsonException e)
        {
            // Starting over beats a boot that stops here; the old text stays under KEY_BROKEN.
            Debug.LogError("GTimeCycle: " + KEY + " is not a valid record, starting a new one: " + e.Message);
            PlayerPrefs.SetString(KEY_BROKEN, text);
            return null;
        }
        if (parsed == null)
            return null;
        parsed.stateOnce ??= new Dictionary<string, bool>();
        parsed.stateEveryday ??= new Dictionary<string, bool>();
        parsed.timerOnce ??= new Dictionary<string, int>();
        parsed.timerEnergy ??= new Dictionary<string, Energy>();
        // A null countdown would break every later read of it.
        List<string> holes = null;
        foreach (KeyValuePair<string, Energy> kv in parsed.timerEnergy)
        {
            if (kv.Value == null)
                (holes ??= new List<string>()).Add(kv.Key);
        }
        if (holes != null)
        {
            foreach (string k in holes)
                parsed.timerEnergy.Remove(k);
        }
        return parsed;
    }

    void save() => PlayerPrefs.SetString(KEY, JsonSerializer.Serialize(data, _json));

    static int today() => SystemClocks.LocalNow.DayOfYear;

    static string formatKey(string key) => "d" + key;

    void checkDay()
    {
        isNewDay = false;
        int day = today();
        if (data.daysNewTime == day)
            return;
        isNewDay = true;
        data.daysNewTime = day;
        data.stateEveryday.Clear();
        save();
    }

    void cleanTimers()
    {
        int now = SuperTimer.GetDeviceRunTime();
        List<string> expired = null;
        foreach (KeyValuePair<string, int> kv in data.timerOnce)
        {
            if (kv.Value <= now)
                (expired ??= new List<string>()).Add(kv.Key);
        }
        if (expired == null)
            return;
        foreach (string k in expired)
            data.timerOnce.Remove(k);
        save();
    }

    void countToMidnight()
    {
        newDayTime = SystemClocks.LocalNow.Date.AddDays(1);
        refreshSecondsToNextDay();
    }

    void refreshSecondsToNextDay() =>
        secondsToNextDay = (int)Math.Round((newDayTime - SystemClocks.LocalNow).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>Once a second, on the process-wide scheduler.</summary>
    void update()
    {
        refreshSecondsToNextDay();
        if (today() == data.daysNewTime)
            return;
        checkDay();
        countToMidnight();
        onNewDay?.Invoke();
    }

    /// <summary>True until <see cref="setEverydayState"/> is called for the key, and again on the next day.</summary>
    public bool getEverydayState(string key)
    {
        string k = formatKey(key);
        if (data.stateEveryday.TryGetValue(k, out bool v))
            return v;
        data.stateEveryday[k] = true;
        save();
        return true;
    }

    public void setEverydayState(string key)
    {
        data.stateEveryday[formatKey(key)] = false;
        save();
    }

    /// <summary>True until <see cref="setOnceState"/> is called for the key; never resets.</summary>
    public bool getOnceState(string key)
    {
        string k = formatKey(key);
        if (data.stateOnce.TryGetValue(k, out bool v))
            return v;
        data.stateOnce[k] = true;
        save();
        return true;
    }

    public void setOnceState(string key, bool value = false)
    {
        data.stateOnce[formatKey(key)] = value;
        save();
    }

    /// <summary>
    /// Expiry now + <paramref name="seconds"/> on the up-time; an existing later expiry is kept (timers
    /// are extended, never shortened). Returns the computed expiry either way.
    /// </summary>
    public int setTimer(string key, int seconds)
    {
        string k = formatKey(key);
        int expiry = SuperTimer.GetDeviceRunTime() + seconds;
        if (!data.timerOnce.TryGetValue(k, out int stored) || stored < expiry)
        {
            data.timerOnce[k] = expiry;
            save();
        }
        return expiry;
    }

    /// <summary>Seconds left, at most <paramref name="maxValue"/>; an expired timer is removed.</summary>
    public int getTimer(string key, int maxValue)
    {
        string k = formatKey(key);
        int now = SuperTimer.GetDeviceRunTime();
        if (data.timerOnce.TryGetValue(k, out int expiry))
        {
            if (expiry > now)
                return Math.Min(expiry - now, maxValue);
            data.timerOnce.Remove(k);
            save();
        }
        return Math.Min(0, maxValue);
    }

    public void clearTimer(string key)
    {
        if (data.timerOnce.Remove(formatKey(key)))
            save();
    }

    /// <summary>Starts (or restarts) a repeating countdown of <paramref name="seconds"/>; returns its next expiry.</summary>
    public int setTimerEnergy(string key, int seconds)
    {
        int next = SuperTimer.GetDeviceRunTime() + seconds;
        data.timerEnergy[formatKey(key)] = new Energy { nextTime = next, delta = seconds };
        save();
        return next;
    }

    /// <summary>Seconds to the next expiry; <paramref name="round"/> = periods completed since the last read.</summary>
    public int getTimerEnergy(string key, out int round)
    {
        round = 0;
        string k = formatKey(key);
        int left = 0;
        if (data.timerEnergy.TryGetValue(k, out Energy e))
        {
            int now = SuperTimer.GetDeviceRunTime();
            if (now < e.nextTime)
            {
                left = e.nextTime - now;
            }
            else if (e.delta > 0)
            {
                int elapsed = now - e.nextTime;
                round = elapsed / e.delta + 1;
                left = e.delta - elapsed % e.delta;
                e.nextTime = now + left;
                save();
            }
        }
        Debug.Log(k + " secondsTimer: " + left + " round: " + round);
        return left;
    }

    public void clearTimerEnergy(string key)
    {
        if (data.timerEnergy.Remove(formatKey(key)))
            save();
    }

    /// <summary>"hh:mm:ss", or "mm:ss" under an hour when <paramref name="showHour0"/> is false.</summary>
    public string GetFormatTime(int second, bool showHour0 = true)
    {
        StringBuilder sb = formatTimeSB ??= new StringBuilder(16);
        sb.Clear();
        if (second >= 3600 || showHour0)
        {
            appendTwo(sb, second / 3600);
            sb.Append(':');
        }
        appendTwo(sb, second % 3600 / 60);
        sb.Append(':');
        appendTwo(sb, second % 60);
        return sb.ToString();
    }

    static void appendTwo(StringBuilder sb, int n)
    {
        if (n <= 0)
            sb.Append("00");
        else if (n < 10)
            sb.Append('0').Append((char)('0' + n));
        else
            sb.Append(n);
    }
}
