/*
 * Checks timed UI motion (fades, slides, delayed showing, pulses, a cloud's pass) along with curve
 * points and background scale, which are read without letting time run. Each timed test boots a
 * GameTestHost, builds bare objects, starts the motion, then advances the game by Step, Frames or
 * Seconds and reads alpha, position, scale or active state. A frame is 1/60 s, so the asserts sit
 * a little before or after the moment a motion should end.
 */
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Tests.ui;

public class MotionTests
{
    static (ActionFade fade, CanvasGroup cg) Fader(float alpha)
    {
        var go = new GameObject("fader");
        var cg = go.AddComponent<CanvasGroup>();
        cg.alpha = alpha;
        var fade = go.AddComponent<ActionFade>();
        fade.Cg = cg;
        return (fade, cg);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Fade_to_1_starts_from_0_and_ends_after_its_time_with_one_callback(float startAlpha)
    {
        using var game = GameTestHost.Boot();
        var (fade, cg) = Fader(startAlpha);
        game.Step();
        int calls = 0;
        fade.Fade(0.5f, 1, () => calls++, false);
        // Read before another frame runs: the fade sets alpha to 0 inside the call, whatever
        // startAlpha was.
        Assert.Equal(0f, cg.alpha);
        game.Frames(15); // 0.25 s
        // Half of the 0.5 s has passed, so a linear fade stands at 0.5. One frame moves alpha by
        // 1/30, so the margin allows about one and a half frames.
        Assert.InRange(cg.alpha, 0.45f, 0.55f);
        // 15 + 16 = 31 frames, one more than the 30 that 0.5 s takes.
        game.Frames(16);
        Assert.Equal(1f, cg.alpha);
        Assert.Equal(1, calls);
        // A callback that fired again on later frames would show up in this extra second.
        game.Seconds(1);
        Assert.Equal(1, calls);
        Assert.True(fade);
    }

    [Fact]
    public void Fade_that_destroys_removes_the_element_right_after_the_callback()
    {
        using var game = GameTestHost.Boot();
        var (fade, _) = Fader(1);
        game.Step();
        bool aliveAtCallback = false;
        // The state is sampled inside the callback, since afterwards the object is gone: it must
        // still exist and not yet be queued for destruction.
        fade.Fade(0.1f, 0, () => aliveAtCallback = fade.gameObject && !fade.gameObject.IsPendingDestroy, true);
        game.Seconds(0.12f);
        Assert.True(aliveAtCallback);
        Assert.False(fade.gameObject);
    }

    [Fact]
    public void Fade_with_nothing_to_change_still_ends()
    {
        using var game = GameTestHost.Boot();
        var (fade, _) = Fader(0.5f);
        game.Step();
        bool ended = false;
        // The target equals the current alpha. The end must come on the next frame, not after the
        // 0.5 s.
        fade.Fade(0.5f, 0.5f, () => ended = true, false);
        game.Step();
        Assert.True(ended);
    }

    [Fact]
    public void Bezier_gives_vertexCount_plus_one_points_ending_exactly_on_the_ends()
    {
        var p0 = new Vector3(1.1f, 2.2f, 0);
        var p2 = new Vector3(-7.3f, 9.9f, 0);
        var pts = Bezier.Creator(p0, new Vector3(5, 5, 0), p2, 4);
        Assert.Equal(5, pts.Length);
        // The ends are compared without a tolerance, so they may not carry rounding from the
        // interpolation. With 4 segments, pts[2] lies at t = 2/4.
        Assert.Equal(p0, pts[0]);
        Assert.Equal(p2, pts[4]);
        Assert.Equal(Bezier.GetPoint(0.5f, p0, new Vector3(5, 5, 0), p2), pts[2]);
    }

    /// <summary>
    /// At height 2400 a 9:16 picture is 1350 wide, and 1350 / 1080 = 1.25. At 1200 by 1600 the same
    /// sum gives 900 / 1200 = 0.75, but the scale stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1.25f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1200, 1600, 1f)]
    public void A_full_background_grows_only_on_screens_narrower_than_9_by_16(int w, int h, float scale)
    {
        using var game = GameTestHost.Boot(width: w, height: h, untilMain: false);
        var bg = new GameObject("bg").AddComponent<BackgroundWidthMatchFull>();
        Assert.Equal(scale, bg.transform.localScale.X, 4);
        Assert.Equal(scale, bg.transform.localScale.Y, 4);
    }

    [Fact]
    public void Move_RIGHT_IN_starts_a_width_to_the_right_and_slides_back()
    {
        using var game = GameTestHost.Boot();
        var go = new GameObject("panel");
        go.rectTransform.sizeDelta = new Vector2(300, 100);
        bool done = false;
        ActionMove.Move(go.rectTransform, MoveDirection.RIGHT_IN, 0.5f, () => done = true);
        // The panel jumps out by its own width of 300 within the call, before any frame runs; 0 is
        // where it rests.
        Assert.Equal(300f, go.rectTransform.anchoredPosition.X);
        game.Seconds(0.6f);
        Assert.Equal(0f, go.rectTransform.anchoredPosition.X, 3);
        Assert.True(done);
    }

    [Fact]
    public void Delayed_objects_show_in_delay_order_and_equal_delays_together()
    {
        using var game = GameTestHost.Boot();
        var host = new GameObject("host");
        // The host stays off while the list is filled, so turning it on starts the component with
        // all three entries in place.
        host.SetActive(false);
        var objs = new[] { new GameObject("a"), new GameObject("b"), new GameObject("c") };
        var show = host.AddComponent<ActionDelayShow>();
        float[] delays = { 0.5f, 0f, 0.5f };
        for (int i = 0; i < 3; i++) show.ObjList.Add(new ActionDelayShow.DelayObject { Obj = objs[i], Deley = delays[i] });
        host.SetActive(true);
        Assert.False(objs[0].activeSelf);
        Assert.True(objs[1].activeSelf);
        // 0.45 s is short of the 0.5 s delay and the next 0.1 s passes it. The list holds 0.5, 0,
        // 0.5, so the entries need not be sorted.
        game.Seconds(0.45f);
        Assert.False(objs[0].activeSelf);
        game.Seconds(0.1f);
        Assert.True(objs[0].activeSelf);
        Assert.True(objs[2].activeSelf);
    }

    [Fact]
    public void A_repeated_pulse_waits_one_second_only_before_its_first_run()
    {
        using var game = GameTestHost.Boot();
        var go = new GameObject("pulse");
        ActionBreathe.Add(go.transform, 0, -1);
        game.Seconds(0.9f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        // Quick pulse: 1.1 at 0.1 s into each 0.25 s run; the second run peaks at 1.35 s.
        game.Seconds(0.45f);
        // With a second wait the next run would start only at 2.25 s, and the scale would still be
        // 1 here.
        Assert.True(go.transform.localScale.X > 1.05f, "second run peaks without a second wait: " + go.transform.localScale.X);
        ActionBreathe.Remove(go.transform);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void A_rain_cloud_rests_in_the_middle_for_its_pause()
    {
        using var game = GameTestHost.Boot();
        int longestRest = 0;
        // The pass is random: try seeds until a rain cloud with a pause of half a second or more comes up.
        for (int seed = 1; seed <= 60 && longestRest < 30; seed++)
        {
            var go = new GameObject("cloud");
            var normal = new GameObject("normal");
            normal.transform.SetParent(go.transform, false);
            var rain = new GameObject("rain");
            rain.transform.SetParent(go.transform, false);
            var cloud = go.AddComponent<CloudMovement>();
            cloud.NormalCloud = normal;
            cloud.RainCloud = rain;
            // Far enough that the middle is more than the longest pause (2 s) away.
            cloud.LocalX = 80;
            // Seeding just before the step makes the cloud's random choices repeatable for each
            // seed.
            EngineRandom.InitState(seed);
            game.Step();
            if (rain.activeSelf)
            {
                float prev = go.transform.localPosition.X;
                int rest = 0;
                for (int f = 0; f < 800; f++)
                {
                    game.Step();
                    float x = go.transform.localPosition.X;
                    if (MathF.Abs(x - prev) > 1 || (rest > 0 && x != prev)) break; // rested, or a new pass began
                    // A moving cloud changes x on every frame, so an unchanged x near 0 counts as
                    // one frame of rest. Thirty of them make half a second.
                    if (x == prev && MathF.Abs(x) <= 0.5f) rest++;
                    prev = x;
                }
                longestRest = Math.Max(longestRest, rest);
            }
            // The step lets the destruction finish before the next seed builds its own cloud.
            EngineObject.Destroy(go);
            game.Step();
        }
        Assert.True(longestRest >= 30, "longest rest in the middle: " + longestRest + " frames");
    }
}
