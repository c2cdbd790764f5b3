using Engine.Tweening;

namespace Engine.Tests.Tween;

public class TweenReuseTests
{
    [Fact]
    public void A_stale_reference_to_a_finished_tween_cannot_stop_a_newer_one()
    {
        using var f = new TweenFixture();
        var old = f.Tr.DOScale(2f, 0.1f);
        f.Seconds(0.3f);
        var fresh = f.Tr.DOLocalMoveX(50, 0.5f);
        old.Kill(); // what `tw?.Kill()` on an old field does
        Assert.True(fresh.IsActive());
        f.Seconds(1f);
        Assert.Equal(50f, f.Tr.localPosition.X);
    }

    [Fact]
    public void Reused_tweens_start_clean()
    {
        using var f = new TweenFixture();
        Tweens.RecycleTweens = true;
        try
        {
            int oldCalls = 0;
            var first = f.Tr.DOLocalMoveY(10, 0.2f).SetLoops(3, LoopType.Yoyo).SetDelay(0.1f).SetRelative()
                .OnComplete(() => oldCalls++).OnKill(() => oldCalls++);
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
        finally { Tweens.RecycleTweens = false; }
    }
}
