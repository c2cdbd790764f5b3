/*
 * Checks time conversion, data attached to arbitrary objects, and lazy singleton creation against
 * a manual clock. The clock is set to 21:05:09 UTC with a two-hour offset, so local time is
 * 23:05:09 on the same day, and a mix-up of UTC and local time shows as a two-hour error. Each
 * test gets a new host, which is disposed afterwards.
 */
using Engine.Core;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>Clock utilities, object attachments and singleton creation.</summary>
public class ClockAndObjectTests : IDisposable
{
    readonly ShellHost _h = new(new ManualClockSource(new DateTime(2024, 12, 31, 21, 5, 9, DateTimeKind.Utc), TimeSpan.FromHours(2)));

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Local_times_round_trip_through_their_text()
    {
        var dt = new DateTime(2024, 12, 31, 23, 5, 9);
        Assert.Equal("12/31/2024 23:05:09", DateTimeExtensions.ToStringCustom(dt));
        Assert.Equal(dt, DateTimeExtensions.ToDateTime("12/31/2024 23:05:09"));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    [InlineData(null)]
    public void Text_that_is_no_date_is_logged_and_gives_the_current_utc_time(string? text)
    {
        // Exact equality works because the clock is manual and no frame is stepped between the two
        // reads.
        Assert.Equal(SystemClocks.UtcNow, DateTimeExtensions.ToDateTime(text));
        Assert.Equal(1, _h.ErrorsContaining("ToDateTime error: "));
    }

    [Theory]
    [InlineData(12_999L, 12)]
    [InlineData(999L, 0)]
    [InlineData(1_000L, 1)]
    [InlineData(3_600_000L, 3600)]
    public void Device_run_time_is_whole_seconds_rounded_down(long uptimeMs, int expected)
    {
        // Sets the uptime in milliseconds; 12,999 must give 12, so the division truncates instead
        // of rounding to 13.
        _h.Clock.Reboot(uptimeMs);
        Assert.Equal(expected, SuperTimer.GetDeviceRunTime());
    }

    [Fact]
    public void Unix_time_stamps_read_the_utc_clock_and_convert_back_to_local_time()
    {
        long stamp = UtcTime.GetTimeStamp();
        Assert.Equal(1735679109L, stamp);
        Assert.Equal(new DateTime(2024, 12, 31, 23, 5, 9), UtcTime.ConvertToDateTime(stamp));
    }

    [Fact]
    public void Clearing_custom_data_removes_the_first_kind_held_only()
    {
        var obj = new object();
        obj.SetCustomData(5);
        obj.SetCustomData("a");
        obj.SetCustomData(1.5f);

        // The string goes first although the int was set before it and the float after it, so the
        // kind decides, not the order of insertion. The second call takes the int, and the float
        // remains.
        obj.ClearCustomData();
        Assert.Null(obj.GetCustomString());
        Assert.Equal(5, obj.GetCustomInt());
        obj.ClearCustomData();
        Assert.Equal(0, obj.GetCustomInt());
        Assert.Equal(1.5f, obj.GetCustomFloat());
        Assert.Null(new object().GetCustomData());
    }

    [Fact]
    public void Custom_data_of_a_callback_is_found_through_any_equal_callback()
    {
        var owner = new Probe();
        Action first = owner.Setup;
        first.SetCustomData("tag");
        // A second delegate object with the same target and method equals the first, and the
        // lookup goes by that equality.
        Action second = owner.Setup;
        Assert.Equal("tag", second.GetCustomString());
        Assert.Null(new Probe().GetCustomString());
    }

    [Fact]
    public void A_singleton_is_made_once_set_up_after_it_is_stored_and_logged_in_yellow()
    {
        Probe p = Singleton<Probe>.Ins;
        Assert.Same(p, Singleton<Probe>.Ins);
        Assert.Same(p, p.seenInSetup);
        Assert.Equal(1, p.setups);
        Assert.Single(_h.Logs, l => l.text == "<color=yellow>=====>[ Probe ] setup</color>");

        GameServices.Reset();
        Assert.NotSame(p, Singleton<Probe>.Ins);
    }

    public sealed class Probe : Singleton<Probe>
    {
        public Probe seenInSetup;
        public int setups;

        public override void Setup()
        {
            setups++;
            // Reading `Ins` here works only because the instance is stored before `Setup` runs;
            // otherwise this read would start another creation.
            seenInSetup = Ins;
        }
    }
}
