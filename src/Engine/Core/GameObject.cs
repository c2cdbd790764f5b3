/*
 * Keeps one scene node's own active switch and component list, and answers the queries that walk
 * them. Creation, activation and added components are reported to the current host's Lifecycle,
 * which decides when callbacks such as Awake run. Whether the node counts as active depends on its
 * own switch, those of its ancestors and on being attached, so a node still under construction
 * stays asleep. Lookups over parents and children go through the transform.
 */
namespace Engine.Core;

/// <summary>A named node of the scene tree. Every object carries a <see cref="RectTransform"/>.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Leaves out the RectTransform, which has its own property, so lookups must test that one
    /// separately.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public RectTransform rectTransform { get; }
    public Transform transform => rectTransform;

    /// <summary>The scene whose root list holds this object's root; null while being built from a template.</summary>
    public Scene? scene => transform.root._scene;

    public int layer;
    public string tag = "Untagged";

    /// <summary>True once the object has gone through its first activation (Awake of its components).</summary>
    internal bool _attached;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        rectTransform = new RectTransform(this);
        // Comes last because Lifecycle needs the transform: outside a build it makes the object a
        // scene root at once.
        EngineHost.RequireCurrent().Lifecycle.OnGameObjectCreated(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // The object is already registered here, so outside a build each behaviour wakes as it is
        // added, before later entries in the array exist.
        foreach (var t in components) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            // An object under construction is not attached and reports inactive even when every
            // switch up the chain is on.
            return _attached && !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Must be read before the switch changes. Under an inactive parent both readings are
        // false, so the new switch is stored but no callbacks run.
        bool was = activeInHierarchy;
        _activeSelf = value;
        UI.CanvasSystem.MarkOrderDirty(this);
        bool now = activeInHierarchy;
        if (was != now) EngineHost.RequireCurrent().Lifecycle.PropagateActivation(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (type == typeof(RectTransform) || type == typeof(Transform)) return rectTransform;
        return AddComponent(type, (Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Type type, Component c)
    {
        // Requirements go in first, recursively, so they are already present when this component's
        // Awake looks for them.
        var req = RequireComponentAttribute.For(type);
        if (req != null) foreach (var r in req) if (GetComponent(r) == null) AddComponent(r);
        c.Bind(this);
        // Must precede the notice to Lifecycle, which may run Awake immediately; the component can
        // then find itself on its object.
        _components.Add(c);
        EngineHost.RequireCurrent().Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        if (rectTransform is T rt) return rt;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (type.IsInstanceOfType(rectTransform)) return rectTransform;
        // Destroyed components can still be listed while their object is being torn down, hence
        // the check.
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, so earlier contents are lost.
        results.Clear();
        if (rectTransform is T rt) results.Add(rt);
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        transform.FindInTree<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        transform.CollectInTree(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores active state.
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name anywhere in the loaded scenes, or by a "a/b/c" path from a root.</summary>
    public static GameObject? Find(string name) => SceneManager.FindGameObject(name);

    internal void RemoveComponent(Component c) => _components.Remove(c);
    internal IReadOnlyList<Component> Components => _components;
}
