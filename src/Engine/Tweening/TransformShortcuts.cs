/*
 * Starts tweens that move, scale, turn, punch or shake a Transform, or send it along a path. Each
 * public method pairs a getter and a setter for one property, either through V3, F or Offset or in
 * a direct Create call, and the tween then passes through Run, which gives it to TweenRunner. The
 * caller therefore receives a tween that is already registered, and anything chained onto it is
 * set after that point. The class holds no state and does not check for other tweens on the
 * transform, so two that write the same property overwrite each other.
 */
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens on transforms. Each records the transform as its target, so <c>transform.DOKill()</c> stops them all.
/// Accessors are static lambdas that receive the target: starting a tween captures nothing.
/// </summary>
public static class TransformShortcuts
{
    /// <summary>
    /// Comes after target, accessors and length are set, since the runner takes over the tween
    /// here. Generic so that callers get the concrete type back and can chain its own settings.
    /// </summary>
    private static T Run<T>(T t) where T : Tween { TweenRunner.Add(t); return t; }

    /// <summary>
    /// The accessors get tr back as a plain object and cast it, so a lambda passed here must expect
    /// a Transform.
    /// </summary>
    private static Vector3Tweener V3(Transform tr, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float d)
    {
        var t = Vector3Tweener.Create();
        t.Setup(tr, get, set, end, d);
        return Run(t);
    }

    private static FloatTweener F(Transform tr, Func<object, float> get, Action<object, float> set, float end, float d)
    {
        var t = FloatTweener.Create();
        t.Setup(tr, get, set, end, d);
        return Run(t);
    }

    // ---- position ----

    public static Vector3Tweener DOMove(this Transform tr, Vector3 end, float duration) =>
        V3(tr, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, duration);

    /// <summary>x and y only; z stays.</summary>
    public static Vector3Tweener DOMove(this Transform tr, Vector2 end, float duration) =>
        V3(tr, static o => ((Transform)o).position, static (o, v) => SetXY((Transform)o, v, false), new Vector3(end, 0), duration);

    /// <summary>
    /// The tween holds only the x number, so the setter copies the position, changes x and writes
    /// the whole vector back. y and z are read afresh at each write, which lets DOMoveY run at the
    /// same time: at (0, 5, 0), writing x = 2 gives (2, 5, 0).
    /// </summary>
    public static FloatTweener DOMoveX(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).position.X, static (o, v) => { var t = (Transform)o; var p = t.position; p.X = v; t.position = p; }, end, duration);

    public static FloatTweener DOMoveY(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).position.Y, static (o, v) => { var t = (Transform)o; var p = t.position; p.Y = v; t.position = p; }, end, duration);

    public static Vector3Tweener DOLocalMove(this Transform tr, Vector3 end, float duration) =>
        V3(tr, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, duration);

    /// <summary>x and y only; z stays.</summary>
    public static Vector3Tweener DOLocalMove(this Transform tr, Vector2 end, float duration) =>
        V3(tr, static o => ((Transform)o).localPosition, static (o, v) => SetXY((Transform)o, v, true), new Vector3(end, 0), duration);

    public static FloatTweener DOLocalMoveX(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).localPosition.X, static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.X = v; t.localPosition = p; }, end, duration);

    public static FloatTweener DOLocalMoveY(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).localPosition.Y, static (o, v) => { var t = (Transform)o; var p = t.localPosition; p.Y = v; t.localPosition = p; }, end, duration);

    /// <summary>
    /// Takes z from the transform at each write and ignores v.Z, which is why the Vector2 overloads
    /// can pass an end with z = 0. At z = 7, v = (3, 4, 0) gives (3, 4, 7), and a z changed by
    /// other code during the tween is kept.
    /// </summary>
    private static void SetXY(Transform t, Vector3 v, bool local)
    {
        var p = local ? t.localPosition : t.position;
        p.X = v.X; p.Y = v.Y;
        if (local) t.localPosition = p; else t.position = p;
    }

    // ---- jumps ----

    /// <summary>Jumps to a world position along <paramref name="numJumps"/> arcs <paramref name="jumpPower"/> high.</summary>
    public static JumpTween DOJump(this Transform tr, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Run(JumpTween.Create(tr, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, end, jumpPower, numJumps, duration));

    /// <summary>
    /// The end is in the same space as the accessors, here relative to the parent.
    /// </summary>
    public static JumpTween DOLocalJump(this Transform tr, Vector3 end, float jumpPower, int numJumps, float duration) =>
        Run(JumpTween.Create(tr, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, end, jumpPower, numJumps, duration));

    // ---- scale ----

    public static Vector3Tweener DOScale(this Transform tr, Vector3 end, float duration) =>
        V3(tr, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, end, duration);

    /// <summary>
    /// Scales z as well, unlike DOShakeScale, which gives z no strength.
    /// </summary>
    public static Vector3Tweener DOScale(this Transform tr, float end, float duration) =>
        tr.DOScale(new Vector3(end, end, end), duration);

    /// <summary>
    /// Can run beside DOScaleY, but competes with DOScale, which writes all three axes.
    /// </summary>
    public static FloatTweener DOScaleX(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).localScale.X, static (o, v) => { var t = (Transform)o; var s = t.localScale; s.X = v; t.localScale = s; }, end, duration);

    public static FloatTweener DOScaleY(this Transform tr, float end, float duration) =>
        F(tr, static o => ((Transform)o).localScale.Y, static (o, v) => { var t = (Transform)o; var s = t.localScale; s.Y = v; t.localScale = s; }, end, duration);

    // ---- rotation (z only: the game is flat) ----

    public static FloatTweener DORotate(this Transform tr, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(F(tr, static o => ((Transform)o).eulerAngles.Z, static (o, v) => ((Transform)o).eulerAngles = new Vector3(0, 0, v), endEuler.Z, duration), mode);

    /// <summary>
    /// As in DORotate, only endEuler.Z is used and each write sets x and y to 0, so a tilt on those
    /// axes is lost at the first write.
    /// </summary>
    public static FloatTweener DOLocalRotate(this Transform tr, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(F(tr, static o => ((Transform)o).localEulerAngles.Z, static (o, v) => ((Transform)o).localEulerAngles = new Vector3(0, 0, v), endEuler.Z, duration), mode);

    /// <summary>
    /// Sets the flag on a tween that F has already registered, before the caller gets it. Fast
    /// turns it on, any other mode turns it off.
    /// </summary>
    private static FloatTweener Rotate(FloatTweener t, RotateMode mode)
    {
        t._shortestAngle = mode == RotateMode.Fast;
        return t;
    }

    // ---- punches and shakes (local space, back to the start at the end) ----

    public static PunchTween DOPunchScale(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(PunchTween.Create(punch, vibrato, elasticity), tr, Scale, duration);

    public static PunchTween DOPunchPosition(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(PunchTween.Create(punch, vibrato, elasticity), tr, Position, duration);

    public static PunchTween DOPunchRotation(this Transform tr, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(PunchTween.Create(punch, vibrato, elasticity), tr, Rotation, duration);

    /// <summary>
    /// Each random point is multiplied by the strength per axis, so 0 for z leaves the depth alone.
    /// A call without a strength lands here, because the Vector3 overload has no default for it.
    /// </summary>
    public static ShakeTween DOShakePosition(this Transform tr, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        tr.DOShakePosition(duration, new Vector3(strength, strength, 0), vibrato, fadeOut);

    /// <summary>
    /// The duration goes to two places: Create derives the number of points from it, and Offset
    /// sets the tween's length. For 0.5 s at vibrato 10, _points is 5: points 1 to 4 are random, 0
    /// and 5 are zero, and fading scales point 1 by 0.8 and point 4 by 0.2.
    /// </summary>
    public static ShakeTween DOShakePosition(this Transform tr, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Offset(ShakeTween.Create(strength, vibrato, fadeOut, duration), tr, Position, duration);

    /// <summary>Shakes the z angle by up to <paramref name="strength"/> degrees.</summary>
    public static ShakeTween DOShakeRotation(this Transform tr, float duration, float strength = 90f, int vibrato = 10, bool fadeOut = true) =>
        Offset(ShakeTween.Create(new Vector3(0, 0, strength), vibrato, fadeOut, duration), tr, Rotation, duration);

    /// <summary>
    /// With the defaults and a duration of 1 s there are 10 points, so fading limits the first
    /// random one to about 0.9 on x and y.
    /// </summary>
    public static ShakeTween DOShakeScale(this Transform tr, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        Offset(ShakeTween.Create(new Vector3(strength, strength, 0), vibrato, fadeOut, duration), tr, Scale, duration);

    /// <summary>
    /// Selects the accessor pair in Offset; the constants let the calls above write Scale instead
    /// of Channel.Scale.
    /// </summary>
    private enum Channel { Position, Scale, Rotation }
    private const Channel Position = Channel.Position, Scale = Channel.Scale, Rotation = Channel.Rotation;

    /// <summary>
    /// Each channel needs its own Bind call with its own lambdas, because a static lambda cannot
    /// capture the channel.
    /// </summary>
    private static T Offset<T>(T t, Transform tr, Channel channel, float duration) where T : OffsetTween
    {
        switch (channel)
        {
            case Channel.Position:
                t.Bind(tr, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, duration);
                break;
            case Channel.Scale:
                t.Bind(tr, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, duration);
                break;
            // Handles Rotation, and would also catch a new channel that has no case. It writes all
            // three angles, where DOLocalRotate forces x and y to 0.
            default:
                t.Bind(tr, static o => ((Transform)o).localEulerAngles, static (o, v) => ((Transform)o).localEulerAngles = v, duration);
                break;
        }
        return Run(t);
    }

    // ---- paths ----

    /// <summary>Flies through world-space waypoints, starting where it is.</summary>
    public static PathTween DOPath(this Transform tr, Vector3[] waypoints, float duration, PathType pathType = PathType.CatmullRom) =>
        Run(PathTween.Create(tr, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, waypoints, duration, pathType));

    public static PathTween DOLocalPath(this Transform tr, Vector3[] waypoints, float duration, PathType pathType = PathType.CatmullRom) =>
        Run(PathTween.Create(tr, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, waypoints, duration, pathType));
}
