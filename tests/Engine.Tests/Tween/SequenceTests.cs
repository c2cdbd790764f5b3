/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline, and how loops,
 * prepending and kills act on the whole. Each test builds a sequence on the fixture's object,
 * steps the host by hand and then reads the transform or the recorded callbacks.
 * Tweens.TotalActive is static, so the fixture has to be disposed when a test ends. Vec3Near
 * supplies a tolerance for values read in mid-flight.
 */
using Engine.Tweening;

namespace Engine.Tests.Tween;

public class SequenceTests
{
    [Fact]
    public void Children_and_callbacks_run_on_the_sequence_timeline()
    {
        using var f = new TweenFixture();
        var log = new List<string>();
        float now = 0;
        void Mark(string what) => log.Add($"{what}@{now:0.0}");

        var s = Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(f.Tr.DOLocalMoveX(100, 0.5f).SetEase(Ease.Linear).OnComplete(() => Mark("moved")))   // 0.0–0.5
            .Join(f.Tr.DOScale(2f, 0.3f).SetEase(Ease.Linear).OnComplete(() => Mark("scaled")))          // 0.0–0.3
            .AppendInterval(0.2f)                                                                         // 0.5–0.7
            .AppendCallback(() => Mark("after interval"))                                                 // 0.7
            .Insert(0.2f, f.Tr.DOLocalMoveY(50, 0.2f).SetEase(Ease.Linear))                               // 0.2–0.4
            .InsertCallback(0.45f, () => Mark("inserted"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(0.7f, s.Duration(), 4);

        for (int i = 0; i < 10; i++)
        {
            // Advanced before the step, so a callback run inside the step is stamped with the time
            // at which that frame ends.
            now += 0.1f;
            f.Host.Step(0.1f);
            // The third step ends at 0.3: X is 0.3/0.5 of 100, and Y, which began at 0.2, is
            // halfway to 50.
            if (i == 2) Assert.Equal(new Vector3(60, 25, 0), f.Tr.localPosition, new Vec3Near(1e-3f)); // t = 0.3
        }

        // A callback is stamped by the frame that reaches it, so time 0 shows as 0.1 and 0.45 as
        // 0.5. In that shared frame the move's completion is expected ahead of the inserted
        // callback.
        Assert.Equal(new[] { "begin@0.1", "scaled@0.3", "moved@0.5", "inserted@0.5", "after interval@0.7", "done@0.7" }, log);
        Assert.Equal(new Vector3(100, 50, 0), f.Tr.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), f.Tr.localScale);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Each_appended_tween_starts_from_where_the_previous_left_the_value()
    {
        using var f = new TweenFixture();
        Tweens.Sequence()
            .Append(f.Tr.DOScale(1.2f, 0.2f).SetEase(Ease.Linear))
            .Append(f.Tr.DOScale(1f, 0.35f).SetEase(Ease.Linear))
            .SetLoops(2);
        f.Seconds(0.2f);
        Assert.Equal(1.2f, f.Tr.localScale.X, 4);
        f.Seconds(0.5f);   // 0.15 s into the second loop, which restarts from 1
        Assert.Equal(1.15f, f.Tr.localScale.X, 4);
        f.Seconds(1f);
        Assert.Equal(Vector3.One, f.Tr.localScale);
    }

    [Fact]
    public void Prepend_shifts_what_is_there_and_callbacks_fire_once_per_loop()
    {
        using var f = new TweenFixture();
        int calls = 0;
        var s = Tweens.Sequence()
            .Append(f.Tr.DOLocalMoveX(10, 0.2f))
            .AppendCallback(() => calls++)
            .PrependInterval(0.3f)
            .SetLoops(3);
        // Passing false leaves the loops out: 0.3 + 0.2 for one pass, where three passes take 1.5
        // s.
        Assert.Equal(0.5f, s.Duration(false), 4);
        f.Seconds(0.3f);
        Assert.Equal(0f, f.Tr.localPosition.X);
        // The total of 1.6 s runs past the third loop's end at 1.5 s.
        f.Seconds(1.3f);
        Assert.Equal(3, calls);
        Assert.Equal(10f, f.Tr.localPosition.X);
    }

    [Fact]
    public void Killing_a_child_target_stops_the_whole_sequence()
    {
        using var f = new TweenFixture();
        bool done = false;
        Tweens.Sequence().Append(f.Tr.DOLocalMoveX(10, 1f)).OnComplete(() => done = true);
        f.Seconds(0.2f);
        // Only one tween is counted, and the sequence that holds it ends without reaching
        // OnComplete.
        Assert.Equal(1, f.Tr.DOKill());
        f.Seconds(2f);
        Assert.False(done);
        Assert.Equal(0, Tweens.TotalActive);
    }
}

internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Vec3Near(float eps) => _eps = eps;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    /// <summary>
    /// Vectors within the tolerance count as equal, and equal values must share a hash code, so a
    /// constant is used.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
