namespace Engine.Core;

/// <summary>
/// Scenes are code: a name registered with a builder that creates the scene's objects.
/// Loads are applied between frames; the persistent scene keeps objects marked with DontDestroyOnLoad.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    public static event Action<Scene>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static void RegisterScene(string name, Action build) => Builders[name] = build;
    public static bool HasScene(string name) => Builders.ContainsKey(name);

    public static Scene? ActiveScene => EngineHost.Current?.Scenes.Active;

    public static Scene GetActiveScene() => EngineHost.RequireCurrent().Scenes.Active ?? EngineHost.RequireCurrent().Scenes.Persistent;

    /// <summary>Replaces the active scene at the end of this frame. Unknown names are logged and ignored.</summary>
    public static void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        if (op != null) op.FramesLeft = 0;
    }

    /// <summary>Starts a load that completes at the end of the next frame (or later, while activation is held back).</summary>
    public static AsyncOperation? LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }
        var op = new AsyncOperation { SceneName = name };
        EngineHost.RequireCurrent().Scenes.Pending.Add(op);
        return op;
    }

    internal static Action? BuilderFor(string name) => Builders.TryGetValue(name, out var b) ? b : null;

    internal static void RaiseLoaded(Scene s) => sceneLoaded?.Invoke(s);
    internal static void RaiseUnloaded(Scene s) => sceneUnloaded?.Invoke(s);

    internal static void MoveToPersistent(GameObject root)
    {
        var host = EngineHost.RequireCurrent();
        if (root.transform.parent != null) return;
        host.Scenes.Persistent.AddRoot(root.transform);
    }

    /// <summary>Active objects first by name, anywhere in the loaded scenes; a path with "/" is resolved from a root.</summary>
    internal static GameObject? FindGameObject(string name)
    {
        var host = EngineHost.Current;
        if (host == null || string.IsNullOrEmpty(name)) return null;
        foreach (var scene in host.Scenes.Loaded())
        {
            foreach (var root in scene.RootList)
            {
                if (!root.gameObject.activeSelf) continue;
                if (name.Contains('/'))
                {
                    var first = name.Split('/', 2);
                    if (root.name == first[0])
                    {
                        var t = root.Find(first[1]);
                        if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                    }
                    continue;
                }
                var found = FindActive(root, name);
                if (found != null) return found.gameObject;
            }
        }
        return null;
    }

    private static Transform? FindActive(Transform t, string name)
    {
        if (!t.gameObject.activeSelf || t.IsDestroyed) return null;
        if (t.name == name) return t;
        foreach (var c in t._children)
        {
            var r = FindActive(c, name);
            if (r != null) return r;
        }
        return null;
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        var host = EngineHost.Current;
        if (host == null) return null;
        foreach (var scene in host.Scenes.Loaded())
            foreach (var root in scene.RootList)
            {
                var c = root.FindInTree<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        var host = EngineHost.Current;
        if (host == null) return list;
        foreach (var scene in host.Scenes.Loaded())
            foreach (var root in scene.RootList) root.CollectInTree(list, includeInactive);
        return list;
    }
}
