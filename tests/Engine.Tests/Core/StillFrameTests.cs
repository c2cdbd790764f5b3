/*
 * Checks when the host draws a frame, when it skips one, and how long it tells the backend it may
 * wait. SkippingBackend stands in for a window: it counts the frames begun, keeps the damage
 * rectangles of the last one and remembers the last pace and idle time it was handed. Scene builds
 * a small canvas on that backend and settles it, so a test starts from a still screen. The tests
 * then change something, step the host and compare the backend's records, from single property
 * changes through tweens, coroutines and input to partial frames.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;
using Engine.Tests.UI;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>A window backend that skips still frames, recording what the host asks of it.</summary>
internal sealed class SkippingBackend : IBackend
{
    public readonly RecordingRenderer Renderer = new();
    public int Drawn;
    /// <summary>
    /// Returned as WantsRedraw, so while it is true the host should draw each step although nothing
    /// in the scene changed.
    /// </summary>
    public bool ForceRedraw;
    /// <summary>
    /// Off by default, so frames are full ones until a test turns it on after the scene has
    /// settled.
    /// </summary>
    public bool Partial;
    /// <summary>
    /// Null after a full frame, an array after a partial one. A skipped frame leaves it alone, so
    /// it describes the last frame that was begun.
    /// </summary>
    public Rect[]? LastDamage;
    /// <summary>
    /// Overwritten at each AwaitNextFrame, so assertions on it see just the latest step.
    /// </summary>
    public (FramePace pace, double idle) LastAwait;

    public string Name => "skipping";
    public bool IsHeadless => false;
    public void Open(WindowOptions options) { }
    public int Width => 540;
    public int Height => 960;
    public bool CloseRequested => false;
    public bool IsForeground => true;
    public void SetTargetFps(int fps) { }
    public void PollInput(InputState state) { }
    /// <summary>
    /// Clearing the renderer at each begin means its triangle and text counts belong to one frame
    /// and don't add up over several.
    /// </summary>
    public IRenderer? BeginFrame(Color clear) { Drawn++; LastDamage = null; Renderer.Clear(); return Renderer; }
    public bool SupportsPartialFrames => Partial;
    /// <summary>
    /// The span is copied to an array because a span can't be kept in a field of a class.
    /// </summary>
    public IRenderer? BeginPartialFrame(Color clear, ReadOnlySpan<Rect> damage) { Drawn++; LastDamage = damage.ToArray(); Renderer.Clear(); return Renderer; }
    public void EndFrame() { }
    public IAudioDevice Audio { get; } = new NullAudioDevice("test");
    public bool SaveScreenshot(string path) => false;
    /// <summary>
    /// Text size by formula, with no font involved: five characters at size 20 measure 5 * 20 *
    /// 0.55 = 55 wide and 24 high, the same on each machine.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size * 1.2f);
    public void Dispose() { }

    public bool SkipsStillFrames => true;
    public bool WantsRedraw => ForceRedraw;
    /// <summary>
    /// Records the request and returns at once, so the tests run without real waiting.
    /// </summary>
    public void AwaitNextFrame(FramePace pace, double idleSeconds) => LastAwait = (pace, idleSeconds);
}

public class StillFrameTests
{
    private sealed class Scene : IDisposable
    {
        public readonly SkippingBackend Backend = new();
        public readonly EngineHost Host;
        public readonly RectTransform Panel;
        public readonly Image Image;
        public readonly Text Label;
        private readonly string _dir = TestFolder.NewPath();

        /// <summary>
        /// Builds a panel with an image and a child label, then steps until the first draws are
        /// over. Without that settling, the frames caused by building the scene would be counted as
        /// the test's own.
        /// </summary>
        public Scene()
        {
            Host = new EngineHost(new EngineOptions { Backend = Backend, Clock = new ManualClockSource(), Seed = 1, DataPath = _dir });
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            Panel = UiFixture.Rect("panel", canvas.transform, 100, 100, 300, 200);
            Image = Panel.gameObject.AddComponent<Image>();
            Label = UiFixture.Rect("label", Panel, 0, 0, 300, 60).gameObject.AddComponent<Text>();
            Label.text = "12:00";
            Settle();
        }

        public void Settle() { for (int i = 0; i < 5; i++) Host.Step(1f / 60f); }

        /// <summary>Frames drawn over the next <paramref name="frames"/> steps.</summary>
        public int DrawnOver(int frames)
        {
            // Takes the difference of the running counter, so earlier draws don't matter. Full and
            // partial frames both raise it.
            int before = Backend.Drawn;
            Host.RunFrames(frames);
            return Backend.Drawn - before;
        }

        /// <summary>
        /// The host goes before the folder because the folder is its data path. A failed delete is
        /// swallowed, so a leftover folder doesn't fail a test.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below; a name without one would change
    /// nothing. The prefix "same" carries meaning too: it marks the cases that must cause no draw.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "same position", "colour", "text", "same text", "hide", "sibling order", "tint", "canvas group",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_screen_is_drawn_again_only_after_something_changed(string change)
    {
        using var s = new Scene();
        // Proves the screen was still beforehand, so that a later draw can be put down to the
        // change.
        Assert.Equal(0, s.DrawnOver(10));

        switch (change)
        {
            case "move": s.Panel.anchoredPosition += new Vector2(5, 0); break;
            // Assigning an equal value runs the setter without changing anything, which must not
            // count as a change.
            case "same position": s.Panel.anchoredPosition = s.Panel.anchoredPosition; break;
            case "colour": s.Image.color = Color.red; break;
            case "text": s.Label.text = "11:59"; break;
            case "same text": s.Label.text = "12:00"; break;
            case "hide": s.Label.gameObject.SetActive(false); break;
            case "sibling order": UiFixture.Rect("second", s.Panel.parent!, 0, 0, 10, 10).SetAsFirstSibling(); break;
            case "tint": s.Image.CrossFadeColor(new Color(0.5f, 0.5f, 0.5f, 1f)); break;
            case "canvas group": s.Panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f; break;
        }

        // One draw in ten steps, not ten: a change is shown once and the screen is still again.
        // Even the tint gets a single frame, so CrossFadeColor called this way must apply at once.
        int expected = change.StartsWith("same", StringComparison.Ordinal) ? 0 : 1;
        Assert.Equal(expected, s.DrawnOver(10));
    }

    [Fact]
    public void A_running_tween_draws_every_frame_and_keeps_the_host_busy_until_it_ends()
    {
        using var s = new Scene();
        s.Panel.DOAnchorPos(new Vector2(400, 100), 0.5f);
        // The twenty frames have to fit inside the half-second tween, since each of them is
        // expected to draw.
        Assert.Equal(20, s.DrawnOver(20));
        Assert.Equal(FramePace.Busy, s.Backend.LastAwait.pace);

        // Longer than the whole tween, so it has surely ended. The two frames after it let the
        // last position reach the screen before stillness is checked.
        s.Host.RunSeconds(0.6f);
        s.DrawnOver(2);
        Assert.Equal(FramePace.Idle, s.Backend.LastAwait.pace);
        // With nothing scheduled, the wait is the host's own idle step, not a time taken from a
        // timer.
        Assert.Equal(s.Host.Options.IdleStepSeconds, s.Backend.LastAwait.idle);
        Assert.Equal(0, s.DrawnOver(10));
    }

    [Fact]
    public void Endless_motion_alone_is_ambient_and_a_tween_that_ends_is_busy()
    {
        using var s = new Scene();
        // A loop count of -1 repeats without end. Such motion is drawn each frame but gives the
        // pace Ambient, not Busy.
        s.Panel.DOScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        s.Host.RunFrames(2);
        Assert.Equal(FramePace.Ambient, s.Backend.LastAwait.pace);
        Assert.Equal(2, s.DrawnOver(2));

        // A finite tween beside the endless one raises the pace to Busy. After 0.3 s the 0.2 s
        // move is over and the pulse alone brings it back to Ambient.
        s.Label.rectTransform.DOAnchorPos(new Vector2(50, 0), 0.2f);
        s.Host.Step(1f / 60f);
        Assert.Equal(FramePace.Busy, s.Backend.LastAwait.pace);
        s.Host.RunSeconds(0.3f);
        Assert.Equal(FramePace.Ambient, s.Backend.LastAwait.pace);
    }

    [Fact]
    public void Endless_motion_rests_at_the_start_of_a_cycle_a_while_after_the_last_input_and_plays_on_at_the_next()
    {
        using var s = new Scene();
        // Shortens the rest time so that the test can cross it: 1.9 s is just short of it, and the
        // next 1.1 s go past it.
        s.Host.Options.AmbientRestSeconds = 2;
        s.Panel.DOScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        s.Label.rectTransform.DOAnchorPosX(300, 0.4f).SetLoops(-1, LoopType.Restart);
        s.Host.RunSeconds(1.9f);
        Assert.Equal(FramePace.Ambient, s.Backend.LastAwait.pace);

        // Past the rest time each finishes the cycle it is in: the pulse shrinks back, the slide starts over.
        s.Host.RunSeconds(1.1f);
        // By now 3 s have run. A pulse takes 1 s there and back and a slide 0.4 s, so the cycle
        // each was in at 2 s has had time to finish. Resting in mid-cycle would leave another
        // scale or position here.
        Assert.Equal(Vector3.One, s.Panel.localScale);
        Assert.Equal(0, s.Label.rectTransform.anchoredPosition.X, 3);
        Assert.Equal(FramePace.Idle, s.Backend.LastAwait.pace);
        Assert.Equal(0, s.DrawnOver(30));

        // The pointer moves: both play on; they rest again two seconds after it stops.
        s.Host.InputState.PointerPosition += new Vector2(4, 0);
        // Nine of ten is enough, which leaves one frame for the host to notice the pointer before
        // motion resumes.
        Assert.True(s.DrawnOver(10) >= 9);
        Assert.NotEqual(Vector3.One, s.Panel.localScale);
        // Two seconds of rest time, up to one second to finish a pulse, and a little to spare.
        s.Host.RunSeconds(3.2f);
        Assert.Equal(0, s.DrawnOver(30));

        // A pulse that starts while the screen rests plays its own while first.
        s.Image.rectTransform.DOScale(0.9f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        // The two older tweens are at rest, so these draws come from the new pulse. It gets its
        // full time although the last input is long past.
        Assert.Equal(30, s.DrawnOver(30));
        s.Host.RunSeconds(2.5f);
        Assert.Equal(0, s.DrawnOver(30));
    }

    [Fact]
    public void Idle_waits_end_when_a_timed_coroutine_is_due_and_polling_coroutines_keep_the_host_busy()
    {
        using var s = new Scene();
        var mb = s.Panel.gameObject.AddComponent<Probe>();
        mb.StartCoroutine(Wait(0.1f));
        s.Host.Step(1f / 60f);
        s.Host.Step(1f / 60f);
        Assert.Equal(FramePace.Idle, s.Backend.LastAwait.pace);
        // Two steps of 1/60 s use about 0.033 of the 0.1 s, leaving about 0.067. The idle wait is
        // cut to that, or the coroutine would resume late.
        Assert.InRange(s.Backend.LastAwait.idle, 0.05, 0.07);

        bool done = false;
        // A WaitUntil has no due time, so its condition must be polled each step and the host
        // can't go idle.
        mb.StartCoroutine(Until(() => done));
        s.Host.Step(1f / 60f);
        Assert.Equal(FramePace.Busy, s.Backend.LastAwait.pace);
        done = true;
        s.Host.RunFrames(3);
        Assert.Equal(FramePace.Idle, s.Backend.LastAwait.pace);
    }

    [Fact]
    public void Posted_work_and_a_held_pointer_keep_the_host_busy()
    {
        using var s = new Scene();
        s.Host.Step(1f / 60f);
        Assert.Equal(FramePace.Idle, s.Backend.LastAwait.pace);
        // Even an empty action counts as pending until a step has run it; IsBusy then falls back
        // to false.
        MainThread.Post(() => { });
        Assert.True(s.Host.IsBusy);
        s.Host.Step(1f / 60f);
        Assert.False(s.Host.IsBusy);
        // The held pointer makes the host busy straight away, with no step in between.
        s.Host.InputState.PointerHeld = true;
        Assert.True(s.Host.IsBusy);
    }

    [Fact]
    public void The_backend_can_ask_for_a_frame_and_a_redraw_request_draws_one()
    {
        using var s = new Scene();
        s.Backend.ForceRedraw = true;
        Assert.Equal(3, s.DrawnOver(3));
        s.Backend.ForceRedraw = false;
        Assert.Equal(0, s.DrawnOver(3));
        // A request is used up by the frame it causes: one draw over three steps, where the
        // backend's flag gave three.
        Redraw.Request();
        Assert.Equal(1, s.DrawnOver(3));
        Assert.True(s.Host.SkippedFrames > 0);
    }

    [Fact]
    public void A_partial_frame_covers_what_changed_and_redraws_only_what_it_touches()
    {
        using var s = new Scene();
        s.Backend.Partial = true;
        var far = UiFixture.Rect("far", s.Panel.parent!, 800, 1600, 100, 100).gameObject.AddComponent<Image>();
        // Draws the new far image first, so that it is no part of the damage measured below.
        s.Host.RunFrames(3);
        // Read before the move, because the damage must cover the old place as well as the new
        // one.
        var before = s.Panel.WorldRect;

        s.Panel.anchoredPosition += new Vector2(40, 0);
        s.Host.Step(1f / 60f);
        var damage = Assert.Single(Assert.IsType<Rect[]>(s.Backend.LastDamage)); // old and new place overlap: one box
        var after = s.Panel.WorldRect;
        Assert.True(damage.xMin <= before.xMin && damage.xMax >= after.xMax, $"{damage} misses {before} → {after}");
        Assert.False(damage.Overlaps(far.rectTransform.WorldRect));
        // One quad is two triangles. A count of four would mean the far image was drawn too.
        Assert.Equal(2, s.Backend.Renderer.Triangles); // the panel's quad; the far image is left as it was
        Assert.Single(s.Backend.Renderer.Texts);       // the label rides along inside the panel

        // Two changes far apart are two rectangles, neither covering the space between them.
        s.Label.text = "11:58";
        far.color = Color.red;
        s.Host.Step(1f / 60f);
        var two = Assert.IsType<Rect[]>(s.Backend.LastDamage);
        Assert.Equal(2, two.Length);
        Assert.Contains(two, r => r.Overlaps(s.Label.rectTransform.WorldRect));
        // The second condition rules out one large box being counted for both changes.
        Assert.Contains(two, r => r.Overlaps(far.rectTransform.WorldRect) && !r.Overlaps(s.Panel.WorldRect));

        // Leaving the tree is a change of the part it covered, not of the whole window.
        far.gameObject.SetActive(false);
        s.Host.Step(1f / 60f);
        damage = Assert.Single(Assert.IsType<Rect[]>(s.Backend.LastDamage));
        // The inactive object still gives its WorldRect, which is the area that must be cleared.
        Assert.True(damage.Overlaps(far.rectTransform.WorldRect) && !damage.Overlaps(s.Panel.WorldRect));
        Assert.Equal(0, s.Backend.Renderer.Triangles); // nothing left to draw there but the clear colour

        // A plain request names no area, so the whole window is drawn. LastDamage held an array
        // from the step before, and null shows that BeginFrame ran.
        Redraw.Request();
        s.Host.Step(1f / 60f);
        Assert.Null(s.Backend.LastDamage);
    }

    private static System.Collections.IEnumerator Wait(float seconds) { yield return new WaitForSeconds(seconds); }
    private static System.Collections.IEnumerator Until(Func<bool> f) { yield return new WaitUntil(f); }

    private sealed class Probe : MonoBehaviour { }
}
