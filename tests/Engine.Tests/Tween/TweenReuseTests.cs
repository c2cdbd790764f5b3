/*
 * Guards the pooling of tween objects, where a finished tween's object is handed out again for a
 * new one. The tests let a tween end, start another of the same kind, and check that old handles,
 * waits, settings and callbacks have no effect on it. Object identity is asserted as well, since
 * without actual reuse these checks would prove nothing.
 */
using Engine.Tweening;

namespace Engine.Tests.Tween;

public class TweenReuseTests
{
    [Fact]
    public void A_handle_kept_past_its_tween_cannot_touch_the_tween_that_reuses_it()
    {
        using var f = new TweenFixture();
        TweenHandle old = f.Tr.DOScale(2f, 0.1f);
        // Taken while the tween is alive, because the handle's Tween becomes null once it ends.
        var oldTween = old.Tween;
        f.Seconds(0.3f);
        Assert.False(old.IsActive());
        Assert.Null(old.Tween);

        var fresh = f.Tr.DOScale(3f, 0.5f);
        Assert.Same(oldTween, fresh); // the pool gave the same object back
        old.Kill();                   // what `tw.Kill()` on an old field does
        old.Complete();
        old.Pause();
        Assert.True(fresh.IsPlaying());
        TweenHandle current = fresh;
        Assert.True(current.IsActive());
        // Both handles were made from the same object, so equality has to depend on more than the
        // reference.
        Assert.NotEqual(old, current);
        f.Seconds(1f);
        Assert.Equal(3f, f.Tr.localScale.X);
    }

    [Fact]
    public void A_coroutine_waiting_on_a_tween_ends_when_it_ends_even_if_it_is_reused()
    {
        using var f = new TweenFixture();
        var t = f.Tr.DOScale(2f, 0.1f);
        var wait = t.WaitForCompletion();
        f.Seconds(0.3f);
        f.Tr.DOScale(3f, 1f); // reuses the object
        // The object is running again by now, so the wait must remember the tween it was made for.
        Assert.True(wait.Predicate());
    }

    [Fact]
    public void Reused_tweens_start_clean()
    {
        using var f = new TweenFixture();
        int oldCalls = 0;
        var first = f.Tr.DOLocalMoveY(10, 0.2f).SetLoops(3, LoopType.Yoyo).SetDelay(0.1f).SetRelative()
            .OnComplete(() => oldCalls++).OnKill(() => oldCalls++);
        // The delay and three loops take 0.1 + 3 × 0.2 = 0.7 s, and an odd yoyo count leaves Y at
        // 10.
        f.Seconds(1f);
        Assert.Equal(2, oldCalls);

        var second = f.Tr.DOLocalMoveX(7, 0.2f);
        Assert.Same(first, second);
        Assert.Equal(0f, second.Delay());
        Assert.Equal(1, second.Loops());
        f.Seconds(0.3f);
        Assert.Equal(new Vector3(7, 10, 0), f.Tr.localPosition);
        Assert.Equal(2, oldCalls);
    }

    [Fact]
    public void A_tween_kept_alive_with_auto_kill_off_is_never_reused()
    {
        using var f = new TweenFixture();
        // With auto-kill off the finished tween stays out of the pool, so it can still be
        // restarted later.
        var kept = f.Tr.DOScale(2f, 0.1f).SetAutoKill(false);
        f.Seconds(0.3f);
        var other = f.Tr.DOScale(3f, 0.1f);
        Assert.NotSame(kept, other);
        kept.Restart();
        Assert.True(kept.IsPlaying());
    }
}
