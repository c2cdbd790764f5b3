/*
 * Checks that tweens finish on their requested values exactly, not merely close to them, and that
 * a few in-between values follow the expected route. Shortcuts feeds a theory with a way to start
 * a tween, a way to read the value and the expected end. The theory runs each case on a fresh
 * fixture past its duration and compares without a tolerance. The remaining tests cover jumps,
 * number and colour tweens, relative and from modes, and rotation.
 */
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tween;

public class TweenEndValueTests
{
    /// <summary>
    /// Durations must stay between 0.2 s and 1.4 s, because the theory expects the tween to be
    /// running at the first time and gone by the second.
    /// </summary>
    public static IEnumerable<object[]> Shortcuts()
    {
        // name, start the tween, read the value, expected end
        yield return Case("move", f => f.Tr.DOMove(new Vector3(310.3f, -17.7f, 0), 0.5f), f => f.Tr.position, new Vector3(310.3f, -17.7f, 0));
        yield return Case("local move", f => f.Tr.DOLocalMove(new Vector3(0.1f, 0.7f, 0), 0.5f).SetEase(Ease.OutBack), f => f.Tr.localPosition, new Vector3(0.1f, 0.7f, 0));
        // Axes that a shortcut does not drive are expected at their starting value, here 0 for X
        // and Z.
        yield return Case("local move y", f => f.Tr.DOLocalMoveY(-200.3f, 0.35f).SetEase(Ease.InBack), f => f.Tr.localPosition, new Vector3(0, -200.3f, 0));
        yield return Case("anchored", f => f.Rt.DOAnchorPos(new Vector2(33.3f, 44.4f), 0.55f).SetEase(Ease.OutBack), f => new Vector3(f.Rt.anchoredPosition, 0), new Vector3(33.3f, 44.4f, 0));
        yield return Case("anchored x", f => f.Rt.DOAnchorPosX(-12.9f, 0.3f), f => new Vector3(f.Rt.anchoredPosition, 0), new Vector3(-12.9f, 0, 0));
        yield return Case("size", f => f.Rt.DOSizeDelta(new Vector2(300, 20), 0.3f), f => new Vector3(f.Rt.sizeDelta, 0), new Vector3(300, 20, 0));
        yield return Case("jump", f => f.Tr.DOJump(new Vector3(100.7f, 50.1f, 0), 10, 1, 0.5f).SetEase(Ease.InOutExpo), f => f.Tr.position, new Vector3(100.7f, 50.1f, 0));
        yield return Case("local jump x3", f => f.Tr.DOLocalJump(new Vector3(-3.3f, 7.1f, 0), 40, 3, 0.5f), f => f.Tr.localPosition, new Vector3(-3.3f, 7.1f, 0));
        yield return Case("scale", f => f.Tr.DOScale(0.7f, 1f).SetEase(Ease.Linear), f => f.Tr.localScale, new Vector3(0.7f, 0.7f, 0.7f));
        yield return Case("scale y", f => f.Tr.DOScaleY(1.05f, 0.3f), f => f.Tr.localScale, new Vector3(1, 1.05f, 1));
        yield return Case("rotate", f => f.Tr.DOLocalRotate(new Vector3(0, 0, 90), 0.3f), f => f.Tr.localEulerAngles, new Vector3(0, 0, 90));
        // Punch and shake are offsets around the starting value, so the expected end is the
        // untouched scale or position.
        yield return Case("punch scale returns", f => f.Tr.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 0.4f), f => f.Tr.localScale, Vector3.One);
        yield return Case("shake returns", f => f.Tr.DOShakePosition(0.4f, 20f), f => f.Tr.localPosition, Vector3.Zero);
        yield return Case("path", f => f.Tr.DOPath(new[] { new Vector3(10, 40, 0), new Vector3(50.5f, 0.3f, 0) }, 0.6f), f => f.Tr.position, new Vector3(50.5f, 0.3f, 0));
    }

    /// <summary>
    /// The typed parameters give the lambdas their delegate types, which they could not get inside
    /// a bare object array.
    /// </summary>
    private static object[] Case(string name, Action<TweenFixture> start, Func<TweenFixture, Vector3> read, Vector3 end) =>
        new object[] { name, start, read, end };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Shortcut_lands_exactly_on_its_end_value(string name, Action<TweenFixture> start, Func<TweenFixture, Vector3> read, Vector3 end)
    {
        using var f = new TweenFixture();
        start(f);
        f.Seconds(0.2f);
        // Some cases tween f.Rt while the query uses f.Tr, so both properties have to lead to the
        // same tween target.
        Assert.True(Tweens.IsTweening(f.Tr), name);
        // The finer step of 1/60 s means many durations end between two frames. Exact equality
        // then holds only if the last update writes the end value itself and does not stop at an
        // interpolated one.
        f.Seconds(1.2f, 1f / 60f);
        Assert.Equal(end, read(f));
        Assert.False(Tweens.IsTweening(f.Tr), name);
    }

    [Fact]
    public void Jump_peaks_at_its_power_halfway()
    {
        using var f = new TweenFixture();
        f.Tr.DOJump(new Vector3(100, 0, 0), 10, 1, 1f).SetEase(Ease.Linear);
        // With a linear ease, half the time is half the distance, and a single jump is at the top
        // of its arc there.
        f.Seconds(0.5f);
        Assert.Equal(50f, f.Tr.position.X, 3);
        Assert.Equal(10f, f.Tr.position.Y, 3);
    }

    [Fact]
    public void Number_tweens_reach_their_ends_and_complete_once()
    {
        using var f = new TweenFixture();
        float x = 3.3f;
        int coins = 0, completions = 0;
        var c = Color.white;
        Tweens.To(() => x, v => x = v, 0.1f, 0.5f).OnComplete(() => completions++);
        Tweens.To(() => coins, v => coins = v, 1234, 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, new Color(0.1f, 0.2f, 0.3f, 0f), 0.25f);
        f.Seconds(0.5f);
        // Half of 1234 at 0.5 s; this depends on the linear ease and on 1234 being even.
        Assert.Equal(617, coins);
        f.Seconds(1f);
        Assert.Equal(0.1f, x);
        Assert.Equal(1234, coins);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), c);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Relative_and_from_tweens()
    {
        using var f = new TweenFixture();
        f.Tr.localPosition = new Vector3(10, 20, 0);
        // SetRelative treats 5 as an offset from the current X, so the end is 10 + 5 = 15 and Y
        // keeps its 20.
        f.Tr.DOLocalMoveX(5, 0.2f).SetRelative();
        f.Tr.localScale = new Vector3(2, 2, 2);
        // From swaps the ends: the given 0 becomes the start, and the current scale of 2 becomes
        // the value to finish on.
        f.Tr.DOScale(0f, 0.2f).From();
        Assert.Equal(Vector3.Zero, f.Tr.localScale); // from values apply at once
        f.Seconds(0.3f);
        Assert.Equal(new Vector3(15, 20, 0), f.Tr.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), f.Tr.localScale);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_way()
    {
        using var f = new TweenFixture();
        f.Tr.localEulerAngles = new Vector3(0, 0, 350);
        f.Tr.DOLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        f.Seconds(0.5f);
        // From 350 to 10 the short way is 20 degrees forward, so halfway is 360. The long way back
        // would pass 180. The angle is expected to read as 360, not wrapped to 0.
        Assert.Equal(360f, f.Tr.localEulerAngles.Z, 3);
    }
}
