/*
 * Links a component to its GameObject and forwards lookups and additions there, so they work only
 * after Bind has run. Behaviour adds an on/off switch that passes changes to the current host's
 * Lifecycle once the behaviour has awoken.
 */
namespace Engine.Core;

/// <summary>
/// A part of a <see cref="GameObject"/>. Plain components have no lifecycle; behaviours
/// (<see cref="MonoBehaviour"/>) receive the callbacks.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Throws before Bind, and so does every member that forwards through it.
    /// </summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public RectTransform rectTransform => gameObject.rectTransform;

    /// <summary>
    /// Once attached, the name is the GameObject's, so setting it renames the object for all its
    /// components; before that the component keeps its own.
    /// </summary>
    public override string name { get => _gameObject?.name ?? base.name; set { if (_gameObject != null) _gameObject.name = value; else base.name = value; } }

    internal void Bind(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T GetOrAddComponent<T>() where T : Component, new() => gameObject.GetOrAddComponent<T>();
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _enabledFired;

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again fires no callback.
            if (_enabled == value) return;
            // Stored before the callback, so code run by it reads the new value.
            _enabled = value;
            // Otherwise only the flag changes. Testing _awoken first lets an unattached behaviour
            // that has not awoken be switched without gameObject throwing.
            if (_awoken && !IsDestroyed && gameObject.activeInHierarchy)
            {
                if (value) EngineHost.RequireCurrent().Lifecycle.FireEnable(this);
                else EngineHost.RequireCurrent().Lifecycle.FireDisable(this);
            }
        }
    }

    /// <summary>
    /// The flag alone is not enough: this stays false while _enabledFired is false.
    /// </summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _enabledFired;
}
