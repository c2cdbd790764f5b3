/*
 * Moves a Vector3 value, read and written through delegates, along a list of points. Create
 * reserves slot 0 and copies the waypoints in after it, and OnStartup fills that slot with the
 * current value, so it has to run before Render. Render turns eased time into a segment and a
 * fraction within it.
 */
namespace Engine.Tweening;

/// <summary>Moves through waypoints, starting from the position at start-up. The eased time is spread evenly over
/// the segments (not by length), which is enough for short flights.</summary>
public sealed class PathTween : Tween
{
    private readonly List<Vector3> _points = new();
    internal PathType _pathType;
    internal object? _accessTarget;
    internal Func<object, Vector3>? _getter;
    internal Action<object, Vector3>? _setter;

    internal static PathTween Create(object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3[] waypoints, float duration, PathType type)
    {
        var t = TweenPool<PathTween>.Get();
        t._target = t._accessTarget = target;
        t._getter = getter;
        t._setter = setter;
        t._pathType = type;
        t._duration = duration < 0 ? 0 : duration;
        t._points.Add(default); // the start, read at start-up
        t._points.AddRange(waypoints);
        return t;
    }

    internal override void OnStartup() => _points[0] = _getter!(_accessTarget!);

    internal override void Render(float t, int loopIndex, bool jumped, bool fire)
    {
        int segments = _points.Count - 1;
        if (segments <= 0) return;
        float e = EvaluateEase(t);
        // An ease that overshoots is cut off at the end points, which are written exactly.
        if (e >= 1f) { _setter!(_accessTarget!, _points[^1]); return; }
        if (e <= 0f) { _setter!(_accessTarget!, _points[0]); return; }
        float x = e * segments;
        // With 4 segments, e = 0.6 gives x = 2.4: segment 2, 0.4 of the way along. The cap keeps i
        // + 1 inside the list.
        int i = Math.Min((int)x, segments - 1);
        float u = x - i;
        var p1 = _points[i];
        var p2 = _points[i + 1];
        Vector3 p;
        if (_pathType == PathType.Linear) p = p1 * (1f - u) + p2 * u;
        else
        {
            // The first and last segments lack an outer neighbour, so their own end point stands
            // in for it.
            var p0 = i > 0 ? _points[i - 1] : p1;
            var p3 = i + 2 < _points.Count ? _points[i + 2] : p2;
            float u2 = u * u, u3 = u2 * u;
            // Gives p1 at u = 0 and p2 at u = 1, so neighbouring segments meet without a jump.
            p = 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        }
        _setter!(_accessTarget!, p);
    }

    internal override void ReturnToPool() => TweenPool<PathTween>.Return(this);

    internal override void Clear()
    {
        base.Clear();
        // Create appends, so points left from an earlier use would sit ahead of the new start
        // slot.
        _points.Clear();
        _accessTarget = null; _getter = null; _setter = null;
    }
}
