/*
 * Exercises control of running tweens: kill, complete, restart, delay, loops, time scale and
 * callbacks bound to a target. Each test opens a fixture, starts tweens through the transform
 * shortcuts or the static Tweens class, and advances time with Seconds, so values at a given
 * moment can be worked out by hand. Because Tweens and Time hold static state, the total counts
 * cover tweens on any object, and a changed time scale has to be put back.
 */
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tween;

public class TweenControlTests
{
    [Fact]
    public void Kill_by_target_stops_all_its_tweens_and_complete_jumps_them_to_the_end()
    {
        using var f = new TweenFixture();
        var other = new GameObject("other");
        int completes = 0, kills = 0;
        f.Tr.DOLocalMove(new Vector3(100, 0, 0), 1f).OnComplete(() => completes++).OnKill(() => kills++);
        f.Tr.DOScale(3f, 1f).OnComplete(() => completes++);
        other.transform.DOLocalMoveY(40, 1f);
        f.Seconds(0.2f);

        // The return value counts the tweens killed for this target. Both OnComplete callbacks
        // run, but only the first tween has an OnKill, hence two completes and one kill.
        Assert.Equal(2, Tweens.Kill(f.Tr, complete: true));
        Assert.Equal(new Vector3(100, 0, 0), f.Tr.localPosition);
        Assert.Equal(new Vector3(3, 3, 3), f.Tr.localScale);
        Assert.Equal(2, completes);
        Assert.Equal(1, kills);
        Assert.True(Tweens.IsTweening(other.transform));

        // Without complete, a kill leaves the value where it stood, so the position read here must
        // survive the later frames.
        var pos = other.transform.localPosition;
        other.transform.DOKill();
        f.Seconds(0.5f);
        Assert.Equal(pos, other.transform.localPosition);
        Assert.Equal(0, Tweens.TotalPlaying);
    }

    [Fact]
    public void Complete_fires_once_even_when_called_again_or_the_tween_would_have_ended()
    {
        using var f = new TweenFixture();
        int completes = 0;
        // With auto-kill off the tween stays active after it completes, which is what lets
        // IsComplete and Restart be used on it below.
        var t = f.Tr.DOLocalMoveX(50, 1f).SetAutoKill(false).OnComplete(() => completes++);
        t.Complete();
        t.Complete();
        f.Seconds(2f);
        Assert.Equal(1, completes);
        Assert.Equal(50f, f.Tr.localPosition.X);
        Assert.True(t.IsActive() && t.IsComplete());

        t.Restart();
        // Restart puts the start value back at once, before any frame is stepped.
        Assert.Equal(0f, f.Tr.localPosition.X);
        f.Seconds(1f);
        Assert.Equal(2, completes);
        t.Kill();
    }

    [Fact]
    public void Delay_holds_the_start_value_reading_until_it_passes()
    {
        using var f = new TweenFixture();
        bool started = false;
        f.Tr.DOLocalMoveX(100, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);
        f.Tr.localPosition = new Vector3(50, 0, 0); // moved during the delay: the tween starts from here
        f.Seconds(0.4f);
        Assert.False(started);
        f.Seconds(0.3f);
        Assert.True(started);
        // After 0.7 s the tween is 0.2 s into its 0.5 s run, so it has covered 40% of the way from
        // 50 to 100.
        Assert.Equal(70f, f.Tr.localPosition.X, 3);

        int calls = 0;
        Tweens.Delay(0.3f, () => calls++);
        f.Seconds(0.2f);
        Assert.Equal(0, calls);
        f.Seconds(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_step_callbacks_count_loops()
    {
        using var f = new TweenFixture();
        int steps = 0;
        // Each leg counts as one loop: up by 1 s, down by 2 s, and so on. An even number of legs
        // ends back at the start value, 0.
        f.Tr.DOLocalMoveY(10, 1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnStepComplete(() => steps++);
        f.Seconds(1f);
        Assert.Equal(10f, f.Tr.localPosition.Y, 3);
        f.Seconds(0.5f);
        Assert.Equal(5f, f.Tr.localPosition.Y, 3);
        f.Seconds(0.5f);
        Assert.Equal(0f, f.Tr.localPosition.Y, 3);
        f.Seconds(3f);
        Assert.Equal(0f, f.Tr.localPosition.Y);
        Assert.Equal(4, steps);

        // Incremental loops each begin where the last one ended, so three loops of 10 reach 30.
        f.Tr.DOLocalMoveX(10, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        f.Seconds(4f);
        Assert.Equal(30f, f.Tr.localPosition.X, 3);
    }

    [Fact]
    public void Endless_loops_run_until_killed()
    {
        using var f = new TweenFixture();
        var t = f.Tr.DOLocalMoveY(25, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        f.Seconds(7f);
        // Three legs of 2 s take 6 s, so at 7 s the fourth, downward leg is half done: 25 / 2.
        Assert.Equal(12.5f, f.Tr.localPosition.Y, 2);
        Assert.True(t.IsPlaying());
        t.Kill();
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped_silently()
    {
        using var f = new TweenFixture();
        bool called = false;
        // Both callbacks set the same flag, so the test fails if the dropped tween reports either
        // a completion or a kill.
        f.Tr.DOLocalMoveX(100, 1f).OnComplete(() => called = true).OnKill(() => called = true);
        Tweens.Sequence().Append(f.Tr.DOScale(2f, 1f));
        f.Seconds(0.2f);
        EngineObject.Destroy(f.Go);
        f.Seconds(0.2f);
        // This total also includes the sequence, whose only child was tweening the destroyed
        // object.
        Assert.Equal(0, Tweens.TotalActive);
        f.Seconds(1f);
        Assert.False(called);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale_and_goto_jumps()
    {
        using var f = new TweenFixture();
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes this tween follow unscaled time, so it alone advances while the
        // time scale is 0.
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        f.Seconds(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);

        var t = Tweens.To(() => scaled, v => scaled = v, 10f, 2f).SetEase(Ease.Linear);
        // Goto writes the value without a frame being stepped: 1 s of 2 s towards 10 gives 5. It
        // also leaves the tween paused.
        t.Goto(1f);
        Assert.Equal(5f, scaled, 3);
        Assert.False(t.IsPlaying());
        // The time scale is static and would otherwise carry over into code that runs after this
        // test.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Target_callbacks_receive_their_target_and_skip_a_dead_one()
    {
        using var f = new TweenFixture();
        var other = new GameObject("listener");
        var got = new List<string>();
        Tweens.Delay(0.1f, other, o => got.Add(o.name));
        // The listener is destroyed at 0.2 s, before this tween completes at 0.5 s. The callback
        // is skipped, yet the scale must still arrive at 2.
        f.Tr.DOScale(2f, 0.5f).OnComplete(other, o => got.Add("late " + o.name));
        f.Seconds(0.2f);
        EngineObject.Destroy(other);
        f.Seconds(0.5f);
        Assert.Equal(new[] { "listener" }, got);
        Assert.Equal(new Vector3(2, 2, 2), f.Tr.localScale);
    }
}
