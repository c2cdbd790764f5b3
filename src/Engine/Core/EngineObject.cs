using System.Diagnostics.CodeAnalysis;
using Engine.Assets;

namespace Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. Destruction is deferred to the end of the frame;
/// afterwards <see cref="IsDestroyed"/> is true and the object converts to false.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the engine has actually destroyed the object (end of frame, or immediate).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy call and the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>Truth test as scene code expects it: null and destroyed objects are false.</summary>
    public static implicit operator bool([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True for a live object; false for null or destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>
    /// True when <paramref name="target"/> is a scene object (or component) that has been destroyed.
    /// Schedulers and buses use this to drop callbacks of dead views; plain objects never count as dead.
    /// </summary>
    public static bool IsDeadTarget(object? target) => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Queues destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineHost.Current?.Lifecycle.QueueDestroy(obj);

    /// <summary>Queues destruction after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (obj is null) return;
        if (delaySeconds <= 0) { Destroy(obj); return; }
        EngineHost.Current?.Lifecycle.QueueDelayedDestroy(obj, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? obj) => EngineHost.Current?.Lifecycle.DestroyNow(obj);

    /// <summary>Moves the object's root into the persistent scene so it survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go is null || go.IsDestroyed) return;
        SceneManager.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Builds a new object tree from a template, parented under <paramref name="parent"/> (or a scene root).</summary>
    public static GameObject? Instantiate(Template? template, Transform? parent = null) =>
        template?.Instantiate(parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        SceneManager.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        SceneManager.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => IsDestroyed ? $"{_name} (destroyed)" : _name;
}
