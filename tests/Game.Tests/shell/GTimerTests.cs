/*
 * Drives the global `GameTimer` through its three kinds of entry: updates run each frame, delays
 * run once, and ticks repeat at an interval. The constructor touches the singleton so that the
 * driver object exists; after that each `ShellHost.Step` advances the timer by one frame.
 * `stepFor` breaks a span into equal frames and keeps `_now` in line, and the callback `f` stamps
 * its runs with that value. The tests cover order, changes to the lists during a pass, destroyed
 * targets, failing callbacks, pause and resume, and memory use.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>The process-wide scheduler, driven frame by frame by its persistent driver.</summary>
public class GTimerTests : IDisposable
{
    readonly ShellHost _h = new();
    readonly List<string> _runs = new();
    /// <summary>
    /// Test time, kept by hand and not read from the engine; a test that calls `_h.Step` directly
    /// must set it itself if it uses `f`.
    /// </summary>
    float _now;

    /// <summary>
    /// Looked up on each use, so after `GameServices.Reset` it yields the new timer and not a stale
    /// one.
    /// </summary>
    GameTimer timer => Singleton<GameTimer>.Ins;

    public GTimerTests() => _ = timer; // creates the driver

    public void Dispose() => _h.Dispose();

    void stepFor(float seconds, float dt = 0.5f)
    {
        // The small margin keeps float rounding in the sum from adding an extra frame: 1.5 seconds
        // at 0.5 gives three steps.
        for (float t = 0; t < seconds - 1e-4f; t += dt)
        {
            // Advanced before the step, so callbacks record the time at the end of the frame in
            // which they run.
            _now += dt;
            _h.Step(dt);
        }
    }

    void f() => _runs.Add("f@" + _now);

    [Theory]
    [InlineData(0f, 1)]   // runs before addDelay returns
    [InlineData(-1f, 0)]  // ignored
    public void Zero_and_negative_delays_run_at_once_or_never(float seconds, int expected)
    {
        timer.AddDelay(f, seconds);
        Assert.Equal(expected, _runs.Count);
        Assert.Equal(0, timer.DelayCount);
    }

    [Theory]
    [InlineData(false, new[] { "f@3" })]
    [InlineData(true, new[] { "f@2", "f@3" })]
    public void Adding_a_pending_delay_again_resets_it_unless_repeats_are_allowed(bool canRepeat, string[] expected)
    {
        timer.AddDelay(f, 2);
        stepFor(1);
        // At time 1 the first delay is due at 2. Without repeats it is moved to 3; with repeats a
        // second entry due at 3 joins it.
        timer.AddDelay(f, 2, null, canRepeat);
        stepFor(4);
        Assert.Equal(expected, _runs);
    }

    [Theory]
    [InlineData(3, new[] { "f@1", "f@2", "f@3" })]
    [InlineData(0, new[] { "f@1" })]
    [InlineData(1, new[] { "f@1" })]
    public void Counted_ticks_run_that_many_times_one_interval_apart(int count, string[] expected)
    {
        // A count of 0 behaves like 1. Leaving the count out makes the tick endless, as the next
        // test shows.
        timer.AddTick(f, 1, "t", count);
        stepFor(6);
        Assert.Equal(expected, _runs);
        Assert.Equal(0, timer.TickCount);
    }

    [Fact]
    public void Endless_tick_with_zero_interval_is_ignored_and_readding_restarts_the_countdown()
    {
        timer.AddTick(f, 0);
        Assert.Equal(0, timer.TickCount);

        timer.AddTick(f, 1);
        stepFor(0.5f);
        timer.AddTick(f, 1); // restarts: next run one full interval from now
        stepFor(0.5f);
        Assert.Empty(_runs);
        stepFor(0.5f);
        Assert.Equal(new[] { "f@1.5" }, _runs);
        Assert.Equal(1, timer.TickCount);
    }

    [Fact]
    public void A_long_frame_runs_a_tick_once_and_the_next_run_is_a_full_interval_later()
    {
        timer.AddTick(f, 1);
        _now = 3.5f;
        // Three intervals fit into this frame, yet there is one run and no catching up. The next
        // is due at 3.5 + 1 = 4.5, not at 4.
        _h.Step(3.5f);
        Assert.Equal(new[] { "f@3.5" }, _runs);
        stepFor(0.5f);
        Assert.Single(_runs);
        stepFor(0.5f);
        Assert.Equal(new[] { "f@3.5", "f@4.5" }, _runs);
    }

    [Fact]
    public void Updates_run_in_the_order_they_were_added_and_one_added_during_a_pass_waits_a_frame()
    {
        Action a = () => _runs.Add("A"), b = () => _runs.Add("B"), c = () => _runs.Add("C");
        Action late = () => _runs.Add("late");
        Action adder = null;
        // The adder changes the list twice while it is being walked: C must not be skipped because
        // of the removal, and `late` must not run before the next frame.
        adder = () => { _runs.Add("adder"); timer.AddUpdate(late); timer.RemoveUpdate(adder); };
        timer.AddUpdate(a);
        timer.AddUpdate(b);
        timer.AddUpdate(adder);
        timer.AddUpdate(c);
        timer.AddUpdate(a); // already there: no second entry

        _h.Step(0.1f);
        Assert.Equal(new[] { "A", "B", "adder", "C" }, _runs);
        _runs.Clear();
        _h.Step(0.1f);
        Assert.Equal(new[] { "A", "B", "C", "late" }, _runs);
    }

    [Fact]
    public void Removing_other_updates_mid_pass_neither_repeats_nor_runs_removed_entries()
    {
        Action a = () => _runs.Add("A"), c = () => _runs.Add("C"), d = () => _runs.Add("D");
        // B removes one entry that has already run and one still to come. Losing `a` shifts the
        // later entries, which must make the pass neither skip C nor repeat B, and `d` must not
        // run at all.
        Action b = () => { _runs.Add("B"); timer.RemoveUpdate(a); timer.RemoveUpdate(d); };
        foreach (Action u in new[] { a, b, c, d })
            timer.AddUpdate(u);

        _h.Step(0.1f);
        Assert.Equal(new[] { "A", "B", "C" }, _runs);
        _runs.Clear();
        _h.Step(0.1f);
        Assert.Equal(new[] { "B", "C" }, _runs);
    }

    [Fact]
    public void A_delay_that_schedules_itself_again_while_running_stays_pending()
    {
        int runs = 0;
        Action again = null;
        // The entry is added again from inside its own run, so cleaning up the finished run must
        // not remove the new entry. The runs fall at 1, 2 and 3 seconds.
        again = () => { runs++; if (runs < 3) timer.AddDelay(again, 1); };
        timer.AddDelay(again, 1);
        stepFor(5);
        Assert.Equal(3, runs);
        Assert.Equal(0, timer.DelayCount);
    }

    [Fact]
    public void Callbacks_of_a_destroyed_view_are_dropped_with_their_tag_logged_once()
    {
        var view = new GameObject("view").AddComponent<CountingView>();
        // Tags belong to the callback (object and method), so each entry uses its own method.
        timer.AddUpdate(view.tick, "view update");
        timer.AddDelay(view.onDelay, 1, "view delay");
        timer.AddTick(view.onTick, 1, "view tick");
        _h.Step(0.1f);
        Assert.Equal(1, view.count);

        EngineObject.Destroy(view.gameObject);
        _h.Step(0.1f); // destroyed at the end of this frame; ran once more
        stepFor(3);

        // One update ran in each of the first two frames. The delay and the tick would each have
        // added 100, so 2 shows that they were dropped without running.
        Assert.Equal(2, view.count);
        Assert.Equal(0, timer.UpdateCount + timer.DelayCount + timer.TickCount);
        foreach (string tag in new[] { "view update", "view delay", "view tick" })
            Assert.Equal(1, _h.ErrorsContaining("GTimer: willExecuteTick is 'null', tag: " + tag));
    }

    [Fact]
    public void A_forced_delay_runs_after_its_view_is_destroyed_and_removeDelay_cannot_reach_it()
    {
        var view = new GameObject("view").AddComponent<CountingView>();
        timer.AddDelayForceExecute(view.tick, 1);
        // Forced delays are not merged: the same callback is held twice, and the final count of 2
        // needs both to survive `RemoveDelay` and the destruction of the view.
        timer.AddDelayForceExecute(view.tick, 1);
        timer.RemoveDelay(view.tick);
        EngineObject.Destroy(view.gameObject);
        stepFor(2);
        Assert.Equal(2, view.count);
    }

    [Fact]
    public void Tags_stay_with_their_entries_and_leave_no_process_wide_record()
    {
        int before = ObjectExtensions.TextCount;
        var view = new GameObject("view").AddComponent<CountingView>();
        timer.AddUpdate(view.tick, "old");
        timer.AddUpdate(view.tick, "update");   // re-adding with a tag renames the entry
        timer.AddDelay(view.onDelay, 1, "delay");
        timer.AddDelay(view.onDelay, 1);        // re-adding without one keeps it
        timer.AddTick(view.onTick, 1, "tick");
        timer.AddDelayForceExecute(() => _runs.Add("forced"), 1, "forced");
        // An unchanged count shows that tags are held by the timer's entries and not in the shared
        // table of `ObjectExtensions`.
        Assert.Equal(before, ObjectExtensions.TextCount);

        EngineObject.Destroy(view.gameObject);
        stepFor(1.5f);
        Assert.Equal(new[] { "forced" }, _runs);
        foreach (string tag in new[] { "update", "delay", "tick" })
            Assert.Equal(1, _h.ErrorsContaining("GTimer: willExecuteTick is 'null', tag: " + tag));
        Assert.Equal(0, _h.ErrorsContaining("tag: old"));
    }

    [Fact]
    public void A_destroyed_view_is_not_kept_alive_once_its_tagged_entries_are_dropped()
    {
        var view = scheduleTaggedView();
        stepFor(2);
        Assert.Equal(0, timer.UpdateCount + timer.DelayCount + timer.TickCount);
        // The second collection reclaims objects that had to wait for their finalizers to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(view.IsAlive);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the test's own stack frame holds the view.
    /// Only a weak reference leaves the method, so a view still alive afterwards must be held by
    /// something else.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference scheduleTaggedView()
    {
        var view = new GameObject("view").AddComponent<CountingView>();
        timer.AddUpdate(view.tick, "view update");
        timer.AddDelay(view.onDelay, 1, "view delay");
        timer.AddTick(view.onTick, 1, "view tick");
        EngineObject.Destroy(view.gameObject);
        return new WeakReference(view);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_every_list_keeps_running()
    {
        int updates = 0, delays = 0, ticks = 0;
        Action boom = () => throw new InvalidOperationException("boom");
        // The failing entries are the oldest, so they run first in each list.
        timer.AddUpdate(boom);
        timer.AddDelay(boom, 0.5f);
        timer.AddTick(boom, 0.5f, null, 2);
        timer.AddUpdate(() => updates++);
        timer.AddDelay(() => delays++, 0.5f);
        timer.AddTick(() => ticks++, 0.5f);

        // Four frames of half a second: the healthy update and tick each run four times and the
        // delay once. The failing tick uses up its count of 2 although it throws, so only the
        // endless tick is left.
        stepFor(2);

        Assert.Equal(4, updates);
        Assert.Equal(1, delays);
        Assert.Equal(4, ticks);
        Assert.Equal(0, timer.DelayCount); // the failing delay is gone, not retried every frame
        Assert.Equal(1, timer.TickCount);
        Assert.Contains(_h.Logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
    }

    [Fact]
    public void Resume_reports_the_up_time_spent_away_and_only_after_a_pause()
    {
        var reports = new List<int>();
        timer.OnPauseResume += reports.Add;
        _h.Step(0.1f);

        _h.Backend.SetForeground(false);
        // A zero-length frame delivers the focus change without adding frame time, so the 90
        // seconds advanced below are the whole absence.
        _h.Step(0);
        _h.Clock.Advance(90);
        _h.Backend.SetForeground(true);
        _h.Step(0);

        Assert.Equal(new[] { 90 }, reports);
        Assert.Contains(_h.Logs, l => l.text.StartsWith("GTimer OnApplicationPause pauseSeconds: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_resume_without_an_earlier_pause_reports_nothing()
    {
        // The driver is born while the window is already minimised, so it only sees the resume.
        using var h = new ShellHost();
        h.Backend.SetForeground(false);
        h.Step(0);
        var reports = new List<int>();
        Singleton<GameTimer>.Ins.OnPauseResume += reports.Add;
        h.Backend.SetForeground(true);
        h.Step(0);
        // Without a recorded start of the pause there is no span to measure, so the event must
        // stay silent.
        Assert.Empty(reports);
    }

    [Fact]
    public void The_driver_is_one_persistent_object_and_records_the_local_time_when_the_game_quits()
    {
        GameTimerHost first = Utils.GetDontDestroyObjectWithMono<GameTimerHost>();
        Assert.Same(first, Utils.GetDontDestroyObjectWithMono<GameTimerHost>());
        Assert.Same(GameTimerHost.Instance, first);
        Assert.Single(EngineObject.FindObjectsOfType<GameTimerHost>());

        _h.Clock.SetLocal(new DateTime(2024, 12, 31, 23, 5, 9));
        // Quitting makes the driver store the manual clock's local time as month/day/year text.
        _h.Host.Quit();
        Assert.Equal("12/31/2024 23:05:09", _h.Store.GetString("OFFLINE_TIME"));
    }

    [Fact]
    public void After_a_reset_of_the_statics_the_surviving_driver_advances_the_new_timer()
    {
        _h.Step(0.1f);
        GameServices.Reset(); // a second boot in the same process; the persistent driver object stays
        timer.AddDelay(f, 0.5f);
        // The old driver must find the new timer by itself. A single run also shows that no second
        // driver was created to advance it as well.
        stepFor(1);
        Assert.Single(_runs);
        Assert.Single(EngineObject.FindObjectsOfType<GameTimerHost>());
    }

    [Fact]
    public void A_frame_of_the_scheduler_allocates_nothing()
    {
        var view = new GameObject("view").AddComponent<CountingView>();
        timer.AddUpdate(view.tick);
        timer.AddTick(view.onTick, 0.25f);
        timer.AddTick(view.onDelay, 1f, null, 2);
        // Repeats are allowed so that 40 entries with the same callback can coexist; they fall due
        // between 0.1 and 2.05 seconds.
        for (int i = 0; i < 40; i++)
            timer.AddDelay(view.onDelay, 0.1f + i * 0.05f, null, true);
        _h.Step(0.05f); // sets the frame time the direct calls below use, and warms up

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred updates of 0.05 seconds cover 5 seconds, enough for all the delays. These
        // alone add 40 × 100 = 4000, and the ticks and updates carry the total above that.
        for (int i = 0; i < 100; i++)
            timer.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, timer.DelayCount); // the delays and ticks did run
        Assert.True(view.count > 4000);
    }

    /// <summary>
    /// Frame updates add 1 while delays and ticks add 100, so a small total proves that no timed
    /// callback ran.
    /// </summary>
    public sealed class CountingView : MonoBehaviour
    {
        public int count;
        public void tick() => count++;
        public void onDelay() => count += 100;
        public void onTick() => count += 100;
    }
}
