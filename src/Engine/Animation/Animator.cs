/*
 * Plays one state at a time: each step, Evaluate moves the state's clock, fires the events passed,
 * writes the curve values to the bound objects and then tests the transitions. Play and the
 * transitions both go through Enter, which sets the clock, and then Sample, which shows the new
 * frame at once. Parameters of all kinds share one float table, which the conditions read. Event
 * callbacks run in the middle of a step and may switch the state, so the code compares _entries
 * before and after them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// Plays named states built in code, each a clip, with parameter-driven transitions between them.
/// The animation runner advances every enabled animator after the tweens of a frame. Disabling an animator
/// forgets its state (unless <see cref="keepStateOnDisable"/>), so enabling it again starts from the default state.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new();
    /// <summary>
    /// Bools are kept as 1 or 0 and integers as floats; a name that was never set reads as 0.
    /// </summary>
    private readonly Dictionary<string, float> _params = new();
    /// <summary>
    /// Names last set by SetTrigger. They tell a transition which parameters to use up, as opposed
    /// to bools, which stay set.
    /// </summary>
    private readonly HashSet<string> _triggers = new();
    private AnimatorState? _default;
    private AnimatorState? _current;
    private float _time;          // seconds into the current state, on its clip's clock
    private bool _fresh;          // nothing of the current state has been played yet (events at 0 are due)
    private int _entries;         // counts state entries, so a pass notices its state was entered again
    internal bool _registered;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode;
    public bool keepStateOnDisable;

    public IEnumerable<AnimatorState> states => _states.Values;

    /// <summary>The state entered when nothing was played; the first state added unless set.</summary>
    public string? defaultState
    {
        get => _default?.name;
        // Null or an unknown name leaves the default as it was.
        set => _default = value != null && _states.TryGetValue(value, out var s) ? s : _default;
    }

    /// <summary>
    /// Returns the state so the caller can add transitions to it; a name used again replaces the
    /// entry in the table.
    /// </summary>
    public AnimatorState AddState(string stateName, AnimationClip clip, float stateSpeed = 1f)
    {
        var s = new AnimatorState(stateName, clip) { speed = stateSpeed };
        _states[stateName] = s;
        _default ??= s;
        return s;
    }

    /// <summary>
    /// The layer is not used for the lookup, because all states sit in one table.
    /// </summary>
    public bool HasState(int layer, string stateName) => _states.ContainsKey(stateName);

    /// <summary>Enters <paramref name="stateName"/> at <paramref name="normalizedTime"/> of its clip and shows that frame at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var s))
        {
            Debug.LogWarning($"Animator.Play: {name} has no state '{stateName}'");
            return;
        }
        // A NaN or infinite start would stay in _time through every later addition, so it becomes
        // 0. Events are not fired here but on the next Evaluate, which still finds _fresh set.
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        Sample();
    }

    /// <summary>As <see cref="Play"/>: states switch at once (no blending).</summary>
    public void CrossFade(string stateName, float transitionDuration, int layer = -1, float normalizedTime = 0f) =>
        Play(stateName, layer, normalizedTime);

    /// <summary>
    /// Before a state is entered this returns the default struct, whose IsName is false for every
    /// name. Three seconds into a two-second clip gives 1.5; a clip without length counts as
    /// finished, at 1.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (_current == null) return default;
        float len = _current.clip.length;
        return new AnimatorStateInfo(_current.name, len > 0 ? _time / len : 1f, len, _current.speed * speed, _current.clip.isLooping);
    }

    // ---- parameters ----

    public void SetTrigger(string p) { _triggers.Add(p); _params[p] = 1; }
    /// <summary>
    /// Both stores change together: the conditions read _params, while _triggers only marks the
    /// name as one to use up.
    /// </summary>
    public void ResetTrigger(string p) { _triggers.Remove(p); _params[p] = 0; }
    public void SetBool(string p, bool v) => _params[p] = v ? 1 : 0;
    public bool GetBool(string p) => _params.TryGetValue(p, out var v) && v != 0;
    public void SetInteger(string p, int v) => _params[p] = v;
    /// <summary>
    /// The cast drops the fraction, so a parameter set to 2.7 as a float reads as 2.
    /// </summary>
    public int GetInteger(string p) => _params.TryGetValue(p, out var v) ? (int)v : 0;
    public void SetFloat(string p, float v) => _params[p] = v;
    public float GetFloat(string p) => _params.TryGetValue(p, out var v) ? v : 0;

    // ---- lifecycle ----

    protected override void OnEnable() => AnimationRunner.Register(this);

    protected override void OnDisable()
    {
        AnimationRunner.Unregister(this);
        // Only the current state is dropped. Parameters and set triggers stay, and can cause a
        // transition after the next enable.
        if (!keepStateOnDisable) _current = null;
    }

    protected override void OnDestroy() => AnimationRunner.Unregister(this);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (the runner calls this every frame; tests may too).</summary>
    public void Evaluate(float deltaTime)
    {
        if (_current == null)
        {
            // The default state is entered on the first step rather than on enable, so states
            // added in between still count.
            if (_default == null) return;
            Enter(_default, 0);
        }
        var s = _current!;
        // Taken before the events run, since a callback may call Play and change all three of
        // these fields.
        int entry = _entries;
        float from = _time;
        _time += deltaTime * speed * s.speed;
        FireEvents(s, from, _time);
        // Leaving before _fresh is cleared matters: a state entered by the event still needs the
        // flag for its own events at the start.
        if (_entries != entry || _current != s) return; // an event switched, restarted or stopped the state
        // Forces one Sample even when a one-shot state was entered at or past its end, where from
        // < length is already false.
        bool wasFresh = _fresh;
        _fresh = false;
        // A finished one-shot clip holds its last frame; writing it again every frame would only dirty the tree.
        if (wasFresh || s.clip.isLooping || from < s.clip.length) Sample();
        CheckTransitions(s);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _current = s;
        // The clock is not wrapped: 1.5 on a two-second clip starts at 3 seconds.
        _time = normalizedTime * s.clip.length;
        _fresh = true;
        // Counts re-entry of the same state too, which comparing _current alone would miss.
        _entries++;
        // Looked up on the first entry only, so the bound children must exist by then; a slot left
        // null stays null.
        s._resolved ??= Resolve(s.clip);
    }

    /// <summary>
    /// Builds an array parallel to clip.bindings. The object stored for a property must be of the
    /// type Apply casts it to, so a new property needs a matching case in both.
    /// </summary>
    private object?[] Resolve(AnimationClip clip)
    {
        var r = new object?[clip.bindings.Count];
        for (int i = 0; i < r.Length; i++)
        {
            var b = clip.bindings[i];
            // An empty path means the animator's own object.
            var tr = b.path.Length == 0 ? transform : transform.Find(b.path);
            if (tr == null) { Debug.LogWarning($"Animator {name}: clip '{clip.name}' names a missing child '{b.path}'"); continue; }
            r[i] = b.property switch
            {
                AnimatedProperty.GroupAlpha => tr.GetComponent<CanvasGroup>(),
                AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA => tr.GetComponent<Graphic>(),
                AnimatedProperty.FillAmount => tr.GetComponent<Image>(),
                AnimatedProperty.Active => tr.gameObject,
                _ => tr,
            };
        }
        return r;
    }

    /// <summary>
    /// Writes every curve's value at the current time. It relies on Enter having filled _resolved.
    /// </summary>
    private void Sample()
    {
        var s = _current;
        if (s == null) return;
        var clip = s.clip;
        float t = clip.WrapTime(_time);
        var targets = s._resolved!;
        for (int i = 0; i < targets.Length; i++)
        {
            var o = targets[i];
            // A target that was not found or is reported dead is skipped, so the other bindings go
            // on playing.
            if (o == null || EngineObject.IsDeadTarget(o)) continue;
            var b = clip.bindings[i];
            Apply(o, b.property, b.curve.Evaluate(t));
        }
    }

    /// <summary>
    /// The vector and colour cases read the whole value, change one component and write it back, so
    /// separate curves for X and Y do not overwrite each other.
    /// </summary>
    private static void Apply(object o, AnimatedProperty p, float v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPositionX: { var t = (Transform)o; var lp = t.localPosition; lp.X = v; t.localPosition = lp; break; }
            case AnimatedProperty.LocalPositionY: { var t = (Transform)o; var lp = t.localPosition; lp.Y = v; t.localPosition = lp; break; }
            case AnimatedProperty.AnchoredPositionX: { var t = (RectTransform)o; var ap = t.anchoredPosition; ap.X = v; t.anchoredPosition = ap; break; }
            case AnimatedProperty.AnchoredPositionY: { var t = (RectTransform)o; var ap = t.anchoredPosition; ap.Y = v; t.anchoredPosition = ap; break; }
            case AnimatedProperty.LocalScaleX: { var t = (Transform)o; var s = t.localScale; s.X = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var t = (Transform)o; var s = t.localScale; s.Y = v; t.localScale = s; break; }
            case AnimatedProperty.LocalScaleZ: { var t = (Transform)o; var s = t.localScale; s.Z = v; t.localScale = s; break; }
            // Sets the X and Y angles to 0, unlike the cases above, which keep the other
            // components.
            case AnimatedProperty.LocalRotationZ: ((Transform)o).localEulerAngles = new Vector3(0, 0, v); break;
            case AnimatedProperty.GroupAlpha: ((CanvasGroup)o).alpha = v; break;
            case AnimatedProperty.ColorR: { var g = (Graphic)o; var c = g.color; c.r = v; g.color = c; break; }
            case AnimatedProperty.ColorG: { var g = (Graphic)o; var c = g.color; c.g = v; g.color = c; break; }
            case AnimatedProperty.ColorB: { var g = (Graphic)o; var c = g.color; c.b = v; g.color = c; break; }
            case AnimatedProperty.ColorA: { var g = (Graphic)o; var c = g.color; c.a = v; g.color = c; break; }
            case AnimatedProperty.FillAmount: ((Image)o).fillAmount = v; break;
            // A value of exactly 0.5 means inactive. SetActive is called only on a change, not on
            // every sampled frame.
            case AnimatedProperty.Active: { var go = (GameObject)o; bool on = v > 0.5f; if (go.activeSelf != on) go.SetActive(on); break; }
        }
    }

    // Events whose time falls in (from, to] on the clip's unwrapped clock; [from, to] on the first step of a state.
    private void FireEvents(AnimatorState s, float from, float to)
    {
        var clip = s.clip;
        var events = clip.events;
        // Playing backwards fires no events.
        if (events.Count == 0 || to < from) return;
        float len = clip.length;
        if (!clip.isLooping || len <= 0)
        {
            // Stops the range at the clip's end. On a one-second clip a step from 0.9 to 1.1
            // becomes 0.9 to 1, so an event at 1 fires; the next step is 1 to 1 and does not
            // repeat it.
            if (!clip.isLooping) { from = MathF.Min(from, len); to = MathF.Min(to, len); }
            for (int i = 0; i < events.Count; i++)
                if (Due(events[i].time, from, to) && !Fire(events[i])) return;
            return;
        }
        // Each run of the loop that the step touches is tested with its events shifted by k
        // lengths. With length 2 and a step from 1.5 to 4.5, k goes from 0 to 2, and an event at 1
        // falls at 1, 3 and 5, of which only 3 is due.
        int firstLoop = (int)MathF.Floor(from / len), lastLoop = (int)MathF.Floor(to / len);
        // At most 64 runs are looked at per step, which bounds the work when a very short clip
        // meets a long step; events of later runs are dropped.
        for (int k = firstLoop; k <= lastLoop && k - firstLoop < 64; k++)
            for (int i = 0; i < events.Count; i++)
                if (Due(k * len + events[i].time, from, to) && !Fire(events[i])) return;
    }

    /// <summary>
    /// The open lower end keeps an event on the border of two steps from firing twice: one at 0.5
    /// is due in 0 to 0.5 but not in 0.5 to 1.
    /// </summary>
    private bool Due(float at, float from, float to) => (at > from || (_fresh && at >= from)) && at <= to;

    // False when the event left or restarted the state (or killed the animator), so the rest are skipped.
    private bool Fire(AnimationEvent e)
    {
        int entry = _entries;
        try
        {
            if (e.callback != null) e.callback(this);
            else if (e.functionName != null) SendEvent(e);
        }
        catch (Exception ex) { Debug.LogException(ex); }
        // An exception in the event does not count as leaving the state, so the later events still
        // run. _current is null here when the event disabled an animator that does not keep its
        // state.
        return _entries == entry && _current != null && !IsDestroyed;
    }

    /// <summary>
    /// Shared by all animators. A method that was not found is stored as null, so the reflection
    /// lookup is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();

    /// <summary>
    /// Calls the method on every behaviour of this object that has it, not just the first.
    /// </summary>
    private void SendEvent(AnimationEvent e)
    {
        foreach (var c in gameObject.GetComponents<MonoBehaviour>())
        {
            // GetMethod throws when the name is overloaded; Fire logs that.
            var m = EventMethods.GetOrAdd((c.GetType(), e.functionName!), static k =>
                k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));
            if (m == null) continue;
            var ps = m.GetParameters();
            // A single parameter receives the event if it is typed AnimationEvent, otherwise null,
            // which Invoke turns into the default of a value type. A method with more parameters
            // throws on the count.
            m.Invoke(c, ps.Length == 0 ? null : new object?[] { ps[0].ParameterType == typeof(AnimationEvent) ? e : null });
        }
    }

    /// <summary>
    /// Takes the first transition in list order that is ready, and at most one per step.
    /// </summary>
    private void CheckTransitions(AnimatorState s)
    {
        float len = s.clip.length;
        float normalized = len > 0 ? _time / len : 1f;
        foreach (var tr in s.transitions)
        {
            // A transition without conditions waits for exitTime even if hasExitTime is false.
            // Loops count on, so an exit time of 0.75 also holds at 1.2.
            if ((tr.hasExitTime || tr.conditions.Count == 0) && normalized < tr.exitTime) continue;
            if (!ConditionsHold(tr)) continue;
            // Triggers are used up only once every condition holds; until then they stay set for
            // later steps.
            foreach (var c in tr.conditions)
                if (_triggers.Contains(c.parameter)) ResetTrigger(c.parameter);
            if (_states.TryGetValue(tr.destination, out var next))
            {
                Enter(next, 0);
                Sample();
            }
            else Debug.LogWarning($"Animator {name}: transition to missing state '{tr.destination}'");
            return;
        }
    }

    /// <summary>
    /// True for an empty list. An unset parameter counts as 0, so IfNot holds for it.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.conditions)
        {
            float v = _params.TryGetValue(c.parameter, out var x) ? x : 0;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                AnimatorConditionMode.NotEqual => v != c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}
