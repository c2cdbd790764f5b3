/*
 * Holds a scene's root transforms in sibling order and keeps each root's _scene link in step with
 * that list: AddRoot first takes the root out of its former scene, and RemoveRoot clears the link.
 */
namespace Engine.Core;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false) { this.name = name; IsPersistent = persistent; }

    public int rootCount => RootList.Count;

    public GameObject[] GetRootGameObjects()
    {
        var a = new GameObject[RootList.Count];
        for (int i = 0; i < a.Length; i++) a[i] = RootList[i].gameObject;
        return a;
    }

    internal void AddRoot(Transform t)
    {
        // Adding a root twice changes nothing, so it keeps its place in the order.
        if (t._scene == this && RootList.Contains(t)) return;
        t._scene?.RemoveRoot(t);
        t._scene = this;
        RootList.Add(t);
        UI.CanvasSystem.MarkOrderDirty(t);
    }

    internal void RemoveRoot(Transform t)
    {
        if (RootList.Remove(t)) UI.CanvasSystem.MarkOrderDirty(t);
        // Cleared only while it still points here, so another scene's link is left alone.
        if (t._scene == this) t._scene = null;
    }

    internal int IndexOfRoot(Transform t) => RootList.IndexOf(t);

    public override string ToString() => name;
}
