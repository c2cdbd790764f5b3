/*
 * Collects curves, keyed by object path and property, and a list of events kept in time order. The
 * curve builders all go through SetCurve, and they and the public AddEvent overloads return the
 * same clip, so calls chain and change it in place. The length is worked out from both lists
 * unless it was set, and WrapTime uses it to turn a running time into a time inside the clip.
 * Nothing here samples a curve or fires an event.
 */
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Curves over properties of an object and its children, plus events, written in code:
/// <c>new AnimationClip("ProductBreathe", WrapMode.Loop).Scale("", AnimationCurve.Lines((0, 1), (0.5f, 1.1f), (1, 1)))</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    /// <summary>
    /// Negative means not set, so 0 counts as a set length.
    /// </summary>
    private float _length = -1;

    public string name;
    public WrapMode wrapMode;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    /// <summary>
    /// A live view, not a copy: a later SetCurve shows through it and breaks an enumeration in
    /// progress.
    /// </summary>
    public IReadOnlyList<AnimationBinding> bindings => _bindings;
    public IReadOnlyList<AnimationEvent> events => _events;
    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Seconds; the last key of any curve unless set.</summary>
    public float length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var b in _bindings) l = MathF.Max(l, b.curve.Duration);
            // Events count too: curves ending at 1 s with an event at 2 s give a length of 2.
            foreach (var e in _events) l = MathF.Max(l, e.time);
            return l;
        }
        set => _length = value;
    }

    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        // One curve per path and property: a second call replaces the first. A null path is
        // compared as "", which is how the binding stores it.
        _bindings.RemoveAll(b => b.path == (path ?? "") && b.property == property);
        _bindings.Add(new AnimationBinding(path, property, curve));
        return this;
    }

    /// <summary>Uniform x/y scale (z follows too, for callers that read it).</summary>
    public AnimationClip Scale(string path, AnimationCurve curve) =>
        SetCurve(path, AnimatedProperty.LocalScaleX, curve).SetCurve(path, AnimatedProperty.LocalScaleY, curve).SetCurve(path, AnimatedProperty.LocalScaleZ, curve);

    public AnimationClip LocalPosition(string path, AnimationCurve x, AnimationCurve y) =>
        SetCurve(path, AnimatedProperty.LocalPositionX, x).SetCurve(path, AnimatedProperty.LocalPositionY, y);

    public AnimationClip AnchoredPosition(string path, AnimationCurve x, AnimationCurve y) =>
        SetCurve(path, AnimatedProperty.AnchoredPositionX, x).SetCurve(path, AnimatedProperty.AnchoredPositionY, y);

    public AnimationClip Rotation(string path, AnimationCurve degrees) => SetCurve(path, AnimatedProperty.LocalRotationZ, degrees);

    public AnimationClip Alpha(string path, AnimationCurve alpha) => SetCurve(path, AnimatedProperty.GroupAlpha, alpha);

    /// <summary>The graphic's colour moving through <paramref name="keys"/> (time, colour) in straight lines.</summary>
    public AnimationClip Color(string path, params (float time, Color color)[] keys)
    {
        AnimationCurve Channel(Func<Color, float> ch) => AnimationCurve.Lines(keys.Select(k => (k.time, ch(k.color))).ToArray());
        return SetCurve(path, AnimatedProperty.ColorR, Channel(c => c.r))
            .SetCurve(path, AnimatedProperty.ColorG, Channel(c => c.g))
            .SetCurve(path, AnimatedProperty.ColorB, Channel(c => c.b))
            .SetCurve(path, AnimatedProperty.ColorA, Channel(c => c.a));
    }

    /// <summary>Switches the object on and off at the given times.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys)
    {
        var k = new Keyframe[keys.Length];
        // Infinite tangents make Evaluate hold the earlier key's value instead of blending: with
        // (0, true) and (0.5, false), time 0.3 gives 1 and 0.5 gives 0.
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].active ? 1 : 0, float.PositiveInfinity, float.PositiveInfinity);
        return SetCurve(path, AnimatedProperty.Active, new AnimationCurve(k));
    }

    public AnimationClip AddEvent(float time, Action<Animator> callback) { AddEvent(new AnimationEvent(time, callback)); return this; }
    public AnimationClip AddEvent(float time, string functionName) { AddEvent(new AnimationEvent(time, functionName)); return this; }

    private void AddEvent(AnimationEvent e)
    {
        // Searches back from the end and stops at an equal time, so events at the same time keep
        // the order they were added in.
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > e.time) i--;
        _events.Insert(i, e);
    }

    /// <summary>Clip time for a state time, by the wrap mode.</summary>
    public float WrapTime(float time)
    {
        // Read once, since an unset length scans every curve and event.
        float len = length;
        // An empty clip has no span to wrap or clamp within.
        if (len <= 0) return 0;
        return wrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, len),
            WrapMode.PingPong => Mathf.PingPong(time, len),
            _ => Math.Clamp(time, 0, len),
        };
    }
}
