using Engine;
using Engine.Storage;
using Game.Shell;

namespace Game.Tests.shell;

public class GTimeCycleTests
{
    // 2026-03-02 (day 61) at 23:59:58 local, two hours ahead of UTC.
    static ManualClockSource beforeMidnight() =>
        new(new DateTime(2026, 3, 2, 21, 59, 58, DateTimeKind.Utc), TimeSpan.FromHours(2));

    [Fact]
    public void first_start_is_not_a_new_day_and_saves_the_record_in_its_json_shape()
    {
        using var h = new ShellHost(beforeMidnight());
        GTimeCycle c = GSingleton<GTimeCycle>.ins;
        Assert.False(c.isNewDay);
        Assert.Equal(2, c.secondsToNextDay);

        c.setEverydayState("ad");
        Assert.Equal("""{"daysNewTime":61,"stateOnce":{},"stateEveryday":{"dad":false},"timerOnce":{},"timerEnergy":{}}""",
            h.Store.GetString(GTimeCycle.KEY));
    }

    [Fact]
    public void crossing_local_midnight_starts_a_new_day_within_a_second()
    {
        using var h = new ShellHost(beforeMidnight());
        GTimeCycle c = GSingleton<GTimeCycle>.ins;
        int newDays = 0;
        c.onNewDay += () => newDays++;
        Assert.True(c.getEverydayState("ad"));
        c.setEverydayState("ad");
        Assert.False(c.getEverydayState("ad"));
        Assert.False(c.getEverydayState("ad"));

        for (int i = 0; i < 3; i++)
            h.Step(1f);

        Assert.True(c.isNewDay);
        Assert.Equal(1, newDays);
        Assert.Empty(c.data.stateEveryday);
        Assert.InRange(c.secondsToNextDay, 86398, 86400);
        Assert.True(c.getEverydayState("ad"));
    }

    [Fact]
    public void a_restart_keeps_flags_and_timers_and_the_next_day_resets_only_the_daily_flags()
    {
        ManualClockSource clock = beforeMidnight();
        clock.FollowFrames = false;
        clock.Advance(60); // 00:00:58 on day 62
        var store = new MemoryKeyValueStore();
        using (var first = new ShellHost(clock, store))
        {
            GTimeCycle c = GSingleton<GTimeCycle>.ins;
            c.setEverydayState("daily");
            c.setOnceState("once");
            c.setTimer("short", 100);
            c.setTimer("long", 200_000);
        }

        clock.Advance(3600);
        using (var sameDay = new ShellHost(clock, store))
        {
            GTimeCycle c = GSingleton<GTimeCycle>.ins;
            Assert.False(c.isNewDay);
            Assert.False(c.getEverydayState("daily"));
            Assert.False(c.getOnceState("once"));
            Assert.False(c.data.timerOnce.ContainsKey("dshort")); // expired while the game was closed
            Assert.Equal(200_000 - 3600, c.getTimer("long", int.MaxValue));
        }

        clock.Advance(86400);
        using (var nextDay = new ShellHost(clock, store))
        {
            GTimeCycle c = GSingleton<GTimeCycle>.ins;
            Assert.True(c.isNewDay);
            Assert.True(c.getEverydayState("daily"));
            Assert.False(c.getOnceState("once"));
            Assert.Equal(200_000 - 3600 - 86400, c.getTimer("long", int.MaxValue));
        }
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void a_record_that_is_not_json_is_logged_kept_aside_and_replaced(string broken)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GTimeCycle.KEY, broken);
        using var h = new ShellHost(beforeMidnight(), store);

        GTimeCycle c = GSingleton<GTimeCycle>.ins;

        Assert.Equal(1, h.ErrorsContaining(GTimeCycle.KEY));
        Assert.Equal(broken, store.GetString(GTimeCycle.KEY_BROKEN));
        Assert.StartsWith("{\"daysNewTime\":61", store.GetString(GTimeCycle.KEY));
        Assert.True(c.getOnceState("x"));
        h.Step(1f); // the game goes on
    }

    [Fact]
    public void timers_are_extended_never_shortened_and_capped_when_read()
    {
        using var h = new ShellHost(new ManualClockSource(uptimeMs: 1_000_000) { FollowFrames = false });
        GTimeCycle c = GSingleton<GTimeCycle>.ins;

        Assert.Equal(1100, c.setTimer("k", 100));
        h.Clock.Advance(1);
        Assert.Equal(1051, c.setTimer("k", 50));
        Assert.Equal(99, c.getTimer("k", 9999));
        Assert.Equal(30, c.getTimer("k", 30));
        Assert.Equal(-1, c.getTimer("k", -1));

        h.Clock.Advance(200);
        Assert.Equal(-1, c.getTimer("k", -1));
        Assert.Equal(0, c.getTimer("k", 30));
        Assert.Empty(c.data.timerOnce);
    }

    [Fact]
    public void a_repeating_countdown_counts_the_periods_missed_since_the_last_read()
    {
        var clock = new ManualClockSource { FollowFrames = false };
        clock.Reboot(0);
        using var h = new ShellHost(clock);
        GTimeCycle c = GSingleton<GTimeCycle>.ins;

        Assert.Equal(60, c.setTimerEnergy("e", 60));
        var reads = new List<(int left, int round)>();
        foreach (int step in new[] { 150, 29, 1 })
        {
            clock.Advance(step);
            reads.Add((c.getTimerEnergy("e", out int round), round));
        }

        Assert.Equal(new[] { (30, 2), (1, 0), (60, 1) }, reads);
        Assert.Equal(240, c.data.timerEnergy["de"].nextTime);
        Assert.Equal(0, c.getTimerEnergy("missing", out int none));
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
    public void durations_are_written_as_two_digit_fields(int seconds, bool showHour0, string expected)
    {
        using var h = new ShellHost();
        Assert.Equal(expected, GSingleton<GTimeCycle>.ins.GetFormatTime(seconds, showHour0));
    }
}
