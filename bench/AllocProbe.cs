/*
 * Runs the frame's phases one at a time on a single headless host and prints the average bytes
 * each call allocates on the calling thread. Run hands each phase to M as a delegate, and the last
 * probe takes a whole Step for comparison with the parts. The probes share one host, so each
 * starts from the state the earlier ones left.
 */
using Engine.Core;

namespace Bench;

/// <summary>Allocation per frame of each phase of the frame, to find the one that allocates.</summary>
internal static class AllocProbe
{
    /// <summary>
    /// The 20,000 unmeasured calls let first-use allocations and JIT work pass before the counter
    /// is read. The delegate exists before that, so its own allocation is not counted.
    /// </summary>
    static void M(string n, Action a)
    {
        for (int i = 0; i < 20000; i++) a();
        long b = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) a();
        Console.WriteLine($"   {n}: {(GC.GetAllocatedBytesForCurrentThread() - b) / 1000.0}");
    }

    public static void Run()
    {
        using var h = Measure.HeadlessHost();
        M("drain", () => MainThread.Drain());
        M("poll", () => h.Backend.PollInput(h.InputState));
        M("starts", () => h.Lifecycle.RunStarts());
        M("updates", () => h.Lifecycle.RunUpdates());
        M("co", () => h.Coroutines.Tick(0.1f, 0.1f));
        M("coeof", () => h.Coroutines.TickEndOfFrame());
        M("destroys", () => h.Lifecycle.ProcessDestroys());
        M("scenes", () => h.Scenes.ProcessPending(h.Lifecycle));
        M("audio", () => h.Backend.Audio.Update());
        // Without a ManualClockSource that follows frames, this measures just the type test.
        M("clock", () => { if (SystemClocks.Source is ManualClockSource { FollowFrames: true } m) m.Advance(0.1); });
        M("begin", () => h.Backend.BeginFrame(default));
        M("es", () => Engine.EventSystems.EventSystemRunner.Process(h));
        M("tw", () => Engine.Tweening.TweenRunner.Update(0.1f, 0.1f));
        M("an", () => Engine.Animation.AnimationRunner.Update(0.1f, 0.1f));
        M("tr", () => Engine.Physics2D.TriggerSystem.Process());
        M("ar", () => Engine.Audio.AudioRunner.Update());
        M("lay", () => Engine.UI.CanvasSystem.Layout());
        M("dd", () => h.Lifecycle.TickDelayedDestroys(0.1f));
        M("late", () => h.Lifecycle.RunLateUpdates());
        M("timeset", () => { Time.unscaledDeltaTime = 0.1f; Time.deltaTime = 0.1f * Time.timeScale; Time.unscaledTime += 0.1f; Time.time += Time.deltaTime; Time.frameCount++; });
        M("screen", () => { Screen.width = h.Backend.Width; Screen.height = h.Backend.Height; });
        M("step", () => h.Step(0.016f));
    }
}
