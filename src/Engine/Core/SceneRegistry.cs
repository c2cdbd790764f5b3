namespace Engine;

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

    /// <summary>Runs at the end of a frame: advances pending loads and switches scenes whose load is complete.</summary>
    public void ProcessPending(Lifecycle lifecycle)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (op.FramesLeft > 0) { op.FramesLeft--; op.progress = 0.9f; continue; }
            if (!op.allowSceneActivation) { op.progress = 0.9f; continue; }
            Pending.RemoveAt(i);
            // A newer load of the same frame supersedes this one.
            Switch(op.SceneName, lifecycle);
            op.Complete();
            i = -1;
        }
    }

    public void Switch(string name, Lifecycle lifecycle)
    {
        var old = Active;
        if (old != null)
        {
            for (int i = old.RootList.Count - 1; i >= 0; i--)
                lifecycle.DestroyNow(old.RootList[i].gameObject);
            old.RootList.Clear();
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
        foreach (var s in new[] { Active, Persistent })
        {
            if (s == null) continue;
            for (int i = s.RootList.Count - 1; i >= 0; i--)
                if (i < s.RootList.Count) lifecycle.DestroyNow(s.RootList[i].gameObject);
            s.RootList.Clear();
        }
    }
}
