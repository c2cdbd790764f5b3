/*
 * Covers the day cycle: daily and one-time flags, countdowns that outlive a restart, and the
 * change of day at local midnight. `DayCycle` saves its state as one JSON record in a key-value
 * store, so a restart is played by opening a second `ShellHost` on the same store and clock. Each
 * test builds its own host, because the starting time and the stored record differ. The first read
 * of `Singleton<DayCycle>.Ins` must come after the host exists, since that is when the record is
 * loaded.
 */
using Engine.Core;
using Engine.Storage;
using Game.Shell;

namespace Game.Tests.shell;

public class GTimeCycleTests
{
    // 2026-03-02 (day 61) at 23:59:58 local, two hours ahead of UTC.
    static ManualClockSource beforeMidnight() =>
        new(new DateTime(2026, 3, 2, 21, 59, 58, DateTimeKind.Utc), TimeSpan.FromHours(2));

    [Fact]
    public void First_start_is_not_a_new_day_and_saves_the_record_in_its_json_shape()
    {
        using var h = new ShellHost(beforeMidnight());
        DayCycle c = Singleton<DayCycle>.Ins;
        Assert.False(c.IsNewDay);
        Assert.Equal(2, c.SecondsToNextDay);

        // Setting a flag stores false, meaning used up, under the name prefixed with `d`; a flag
        // that was never set reads as true.
        c.SetEverydayState("ad");
        Assert.Equal("""{"daysNewTime":61,"stateOnce":{},"stateEveryday":{"dad":false},"timerOnce":{},"timerEnergy":{}}""",
            h.Store.GetString(DayCycle.KEY));
    }

    [Fact]
    public void Crossing_local_midnight_starts_a_new_day_within_a_second()
    {
        using var h = new ShellHost(beforeMidnight());
        DayCycle c = Singleton<DayCycle>.Ins;
        int newDays = 0;
        c.OnNewDay += () => newDays++;
        Assert.True(c.GetEverydayState("ad"));
        c.SetEverydayState("ad");
        Assert.False(c.GetEverydayState("ad"));
        Assert.False(c.GetEverydayState("ad"));

        // Three one-second frames lead from 23:59:58 to 00:00:01, and the event must fire once,
        // not on each frame after midnight.
        for (int i = 0; i < 3; i++)
            h.Step(1f);

        Assert.True(c.IsNewDay);
        Assert.Equal(1, newDays);
        Assert.Empty(c.Data.StateEveryday);
        Assert.InRange(c.SecondsToNextDay, 86398, 86400);
        Assert.True(c.GetEverydayState("ad"));
    }

    [Fact]
    public void A_restart_keeps_flags_and_timers_and_the_next_day_resets_only_the_daily_flags()
    {
        ManualClockSource clock = beforeMidnight();
        // With frames detached from the clock, only the `Advance` calls move time, so the
        // remaining seconds can be compared exactly.
        clock.FollowFrames = false;
        clock.Advance(60); // 00:00:58 on day 62
        var store = new MemoryKeyValueStore();
        using (var first = new ShellHost(clock, store))
        {
            DayCycle c = Singleton<DayCycle>.Ins;
            c.SetEverydayState("daily");
            c.SetOnceState("once");
            c.SetTimer("short", 100);
            c.SetTimer("long", 200_000);
        }

        clock.Advance(3600);
        using (var sameDay = new ShellHost(clock, store))
        {
            DayCycle c = Singleton<DayCycle>.Ins;
            Assert.False(c.IsNewDay);
            Assert.False(c.GetEverydayState("daily"));
            Assert.False(c.GetOnceState("once"));
            Assert.False(c.Data.TimerOnce.ContainsKey("dshort")); // expired while the game was closed
            // The second argument caps the result, so `int.MaxValue` lets the true remainder
            // through: 196,400 here and 110,000 a day later.
            Assert.Equal(200_000 - 3600, c.GetTimer("long", int.MaxValue));
        }

        clock.Advance(86400);
        using (var nextDay = new ShellHost(clock, store))
        {
            DayCycle c = Singleton<DayCycle>.Ins;
            Assert.True(c.IsNewDay);
            Assert.True(c.GetEverydayState("daily"));
            Assert.False(c.GetOnceState("once"));
            Assert.Equal(200_000 - 3600 - 86400, c.GetTimer("long", int.MaxValue));
        }
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void A_record_that_is_not_json_is_logged_kept_aside_and_replaced(string broken)
    {
        var store = new MemoryKeyValueStore();
        // One input cannot be parsed and the other is valid JSON of the wrong shape; both must
        // take the same recovery path.
        store.SetString(DayCycle.KEY, broken);
        using var h = new ShellHost(beforeMidnight(), store);

        DayCycle c = Singleton<DayCycle>.Ins;

        Assert.Equal(1, h.ErrorsContaining(DayCycle.KEY));
        Assert.Equal(broken, store.GetString(DayCycle.KEYBROKEN));
        Assert.StartsWith("{\"daysNewTime\":61", store.GetString(DayCycle.KEY));
        Assert.True(c.GetOnceState("x"));
        h.Step(1f); // the game goes on
    }

    [Fact]
    public void Timers_are_extended_never_shortened_and_capped_when_read()
    {
        using var h = new ShellHost(new ManualClockSource(uptimeMs: 1_000_000) { FollowFrames = false });
        DayCycle c = Singleton<DayCycle>.Ins;

        Assert.Equal(1100, c.SetTimer("k", 100));
        h.Clock.Advance(1);
        // The return value is the requested end, 1001 + 50 = 1051, but the later end of 1100 is
        // kept, so the next read gives 1100 - 1001 = 99.
        Assert.Equal(1051, c.SetTimer("k", 50));
        Assert.Equal(99, c.GetTimer("k", 9999));
        Assert.Equal(30, c.GetTimer("k", 30));
        Assert.Equal(-1, c.GetTimer("k", -1));

        h.Clock.Advance(200);
        // At 1201 the timer has run out. The remainder stops at zero and the cap still applies, so
        // a cap of -1 gives -1 and a cap of 30 gives 0.
        Assert.Equal(-1, c.GetTimer("k", -1));
        Assert.Equal(0, c.GetTimer("k", 30));
        Assert.Empty(c.Data.TimerOnce);
    }

    [Fact]
    public void A_repeating_countdown_counts_the_periods_missed_since_the_last_read()
    {
        var clock = new ManualClockSource { FollowFrames = false };
        clock.Reboot(0);
        using var h = new ShellHost(clock);
        DayCycle c = Singleton<DayCycle>.Ins;

        Assert.Equal(60, c.SetTimerEnergy("e", 60));
        var reads = new List<(int left, int round)>();
        // The first period ends at 60. At 150 the ends 60 and 120 have passed, leaving 30 until
        // 180. At 179 one second is left. At exactly 180 the period counts as finished and a full
        // 60 begins, ending at 240.
        foreach (int step in new[] { 150, 29, 1 })
        {
            clock.Advance(step);
            reads.Add((c.GetTimerEnergy("e", out int round), round));
        }

        Assert.Equal(new[] { (30, 2), (1, 0), (60, 1) }, reads);
        Assert.Equal(240, c.Data.TimerEnergy["de"].NextTime);
        Assert.Equal(0, c.GetTimerEnergy("missing", out int none));
        Assert.Equal(0, none);
    }

    [Theory]
    [InlineData(3725, true, "01:02:05")]
    [InlineData(59, false, "00:59")]
    [InlineData(59, true, "00:00:59")]
    [InlineData(0, false, "00:00")]
    [InlineData(36000, false, "10:00:00")]
    [InlineData(-5, false, "00:00")]
    [InlineData(360000, true, "100:00:00")]
    public void Durations_are_written_as_two_digit_fields(int seconds, bool showHour0, string expected)
    {
        using var h = new ShellHost();
        // The flag only decides whether a zero hour is shown, so 36000 prints its hours even
        // without it. Negative input is written as zero, and 100 hours take three digits.
        Assert.Equal(expected, Singleton<DayCycle>.Ins.GetFormatTime(seconds, showHour0));
    }
}
