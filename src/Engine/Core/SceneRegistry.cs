namespace Engine.Core;

/// <summary>The host's scene state: the active scene, the persistent scene, and loads waiting for the frame's end.</summary>
internal sealed class SceneRegistry
{
    public readonly Scene Persistent = new("DontDestroyOnLoad", persistent: true) { isLoaded = true };
    public Scene? Active;
    public readonly List<AsyncOperation> Pending = new();

    public IEnumerable<Scene> Loaded()
    {
        if (Active != null) yield return Active;
        yield return Persistent;
    }

    /// <summary>
    /// Runs at the end of a frame: advances pending loads and switches to the newest one that is ready.
    /// Older loads ready in the same frame are superseded: they complete without their scene ever being built.
    /// </summary>
    public void ProcessPending(Lifecycle lifecycle)
    {
        AsyncOperation? winner = null;
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (op.FramesLeft > 0) { op.FramesLeft--; op.progress = 0.9f; continue; }
            if (!op.allowSceneActivation) { op.progress = 0.9f; continue; }
            winner = op;
        }
        if (winner == null) return;
        int at = Pending.IndexOf(winner);
        var superseded = Pending.GetRange(0, at + 1);
        Pending.RemoveRange(0, at + 1);
        Switch(winner.SceneName, lifecycle);
        foreach (var op in superseded) op.Complete();
    }

    /// <summary>Scene switches so far.</summary>
    public int Switches { get; private set; }

    public void Switch(string name, Lifecycle lifecycle)
    {
        Switches++;
        var old = Active;
        if (old != null)
        {
            DestroyRoots(old, lifecycle);
            old.isLoaded = false;
            SceneManager.RaiseUnloaded(old);
        }
        var scene = new Scene(name) { isLoaded = true };
        Active = scene;
        var build = SceneManager.BuilderFor(name);
        try { build?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        SceneManager.RaiseLoaded(scene);
    }

    public void DestroyAll(Lifecycle lifecycle)
    {
        // Persistent teardown may still create objects in the active scene, so go round until both are empty.
        while ((Active?.RootList.Count ?? 0) > 0 || Persistent.RootList.Count > 0)
        {
            if (Active != null) DestroyRoots(Active, lifecycle);
            DestroyRoots(Persistent, lifecycle);
        }
    }

    /// <summary>
    /// Destroys roots last-first until none are left: an OnDestroy may destroy other roots or make new
    /// objects, which land in this scene and must go with it rather than live on outside any scene.
    /// </summary>
    private static void DestroyRoots(Scene scene, Lifecycle lifecycle)
    {
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            var t = roots[^1];
            roots.RemoveAt(roots.Count - 1);
            if (t._scene == scene) t._scene = null;
            lifecycle.DestroyNow(t.gameObject);
        }
    }
}
