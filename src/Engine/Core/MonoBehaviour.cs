using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Physics2D;

namespace Engine.Core;

/// <summary>
/// A scripted component. Callback order for one component:
///   Awake (once, when its object first becomes active) → OnEnable → Start (before its first Update)
///   → every frame: Update, coroutines, LateUpdate → OnDisable (when switched off) → OnDestroy.
/// Application notices: OnApplicationPause(true/false) when the window is minimised/unfocused and back,
/// OnApplicationQuit before the process ends (then OnDisable/OnDestroy as the scene goes).
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool _started;
    internal bool _startQueued;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationFocus(bool focus) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallPause(bool p) => OnApplicationPause(p);
    internal void CallFocus(bool f) => OnApplicationFocus(f);
    internal void CallQuit() => OnApplicationQuit();

    /// <summary>Trigger notices, sent after late updates when this object's collider starts, keeps or stops overlapping another.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay2D(Collider2D other) => OnTriggerStay2D(other);
    internal void CallTriggerExit2D(Collider2D other) => OnTriggerExit2D(other);

    public Coroutine StartCoroutine(IEnumerator routine) => EngineHost.RequireCurrent().Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? c) => EngineHost.Current?.Coroutines.Stop(c);
    public void StopAllCoroutines() => EngineHost.Current?.Coroutines.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a delay (scaled time).</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (m == null) { Debug.LogError($"Invoke: {GetType().Name} has no method {methodName}"); return; }
        StartCoroutine(InvokeLater(m, delay));
    }

    private IEnumerator InvokeLater(MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }

    // Which callbacks a type overrides, so the frame loop only visits behaviours that need it.
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();

    internal (bool update, bool late) OverriddenCallbacks => Overrides.GetOrAdd(GetType(), static t =>
    {
        static bool Has(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(MonoBehaviour);
        }
        return (Has(t, nameof(Update)), Has(t, nameof(LateUpdate)));
    });
}
