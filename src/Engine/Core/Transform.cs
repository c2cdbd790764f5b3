/*
 * Keeps the object tree and each node's pose, and turns local coordinates into world ones. Setters
 * that change the pose call Touch, which marks the subtree's cached matrices stale; LocalToWorld
 * rebuilds them on demand, pulling the parent's matrix first. SetParent moves a node between a
 * parent's child list and a scene's root list, then works out a new local pose if the world pose
 * must stay. The searches walk the same child lists depth-first, in sibling order.
 */
namespace Engine.Core;

/// <summary>
/// Position, rotation (degrees about z) and scale in the parent's space, plus the child list.
/// World space is screen pixels with the origin at the bottom-left and y pointing up.
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    /// <summary>
    /// List order is sibling order, which also affects drawing order.
    /// </summary>
    internal readonly List<Transform> _children = new();
    internal Scene? _scene; // set on roots only

    // Any change anywhere bumps this, so layout knows something moved.
    internal static int s_version;
    // Set on the changed transform and its subtree only; a clean node has clean ancestors.
    private bool _worldDirty = true;
    /// <summary>
    /// Valid only while _worldDirty is false.
    /// </summary>
    private Matrix3x2 _worldCache;

    internal float _z;
    internal Vector3 _localScale = Vector3.One;
    internal float _rotationZ;

    internal Transform(GameObject owner) => Bind(owner);

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 localPosition
    {
        // The base version stores only z: x and y read as 0 and are ignored on write. LocalToWorld
        // and position go through this virtual property, so an override decides where the node
        // sits.
        get => new(0, 0, _z);
        set { if (_z == value.Z) return; _z = value.Z; Touch(); }
    }

    public Vector3 localScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; Touch(); } }

    /// <summary>Only the z angle matters for a 2D game; x and y are kept for callers that set them.</summary>
    public Vector3 localEulerAngles { get => new(0, 0, _rotationZ); set { if (_rotationZ == value.Z) return; _rotationZ = value.Z; Touch(); } }

    public Vector3 eulerAngles
    {
        get => new(0, 0, WorldRotationZ);
        set
        {
            // Stored relative to the parent: with the parent at 30 degrees, setting 90 stores 60.
            float z = value.Z - (_parent?.WorldRotationZ ?? 0);
            if (_rotationZ == z) return;
            _rotationZ = z;
            Touch();
        }
    }

    internal float WorldRotationZ => _rotationZ + (_parent?.WorldRotationZ ?? 0);

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // A plain per-axis product up the chain; rotation between the levels is not taken into
            // account.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 position
    {
        get
        {
            // The local position is expressed in the parent's space, so the parent's matrix
            // applies, not this node's own. With the parent at (100, 50), unrotated and scaled by
            // 2, a local (10, 0) gives (120, 50). Z is passed through unchanged.
            var m = _parent?.LocalToWorld ?? Matrix3x2.Identity;
            var lp = localPosition;
            var p = Vector2.Transform(new Vector2(lp.X, lp.Y), m);
            return new Vector3(p.X, p.Y, lp.Z);
        }
        set
        {
            var lp = _parent == null ? new Vector2(value.X, value.Y) : _parent.WorldToLocalPoint(new Vector2(value.X, value.Y));
            localPosition = new Vector3(lp.X, lp.Y, value.Z);
        }
    }

    /// <summary>Matrix from this transform's local space to world space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (!_worldDirty) return _worldCache;
            var lp = localPosition;
            // Vectors multiply from the left here, so the order reads as applied: scale, then
            // rotate, then translate, then the parent's matrix. Swapping factors would make the
            // offset itself scale or rotate.
            var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                        * Matrix3x2.CreateRotation(_rotationZ * Mathf.Deg2Rad)
                        * Matrix3x2.CreateTranslation(lp.X, lp.Y);
            // Reading the parent's matrix cleans the parent too, which upholds the rule that a
            // clean node has clean ancestors. InvalidateWorld relies on it to stop early.
            _worldCache = _parent == null ? local : local * _parent.LocalToWorld;
            _worldDirty = false;
            return _worldCache;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var v = Vector2.Transform(new Vector2(p.X, p.Y), LocalToWorld);
        return new Vector3(v.X, v.Y, p.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var v = WorldToLocalPoint(new Vector2(p.X, p.Y));
        return new Vector3(v.X, v.Y, p.Z);
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale on an axis, returns the world point
    /// unchanged.
    /// </summary>
    internal Vector2 WorldToLocalPoint(Vector2 world) =>
        Matrix3x2.Invert(LocalToWorld, out var inv) ? Vector2.Transform(world, inv) : world;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (newParent is { IsDestroyed: true })
        {
            Debug.LogError($"SetParent: {name} cannot join the destroyed object {newParent.name}");
            return;
        }
        // The walk starts at the new parent itself, so parenting a node to itself is refused as
        // well. A cycle would make root and the other upward walks run forever.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) { Debug.LogError($"SetParent: {name} cannot become a child of its own descendant"); return; }

        var host = EngineHost.RequireCurrent();
        // Activity and world pose are read before the links change, because all of them depend on
        // the old ancestors.
        bool wasActive = gameObject.activeInHierarchy;
        Vector3 worldPos = worldPositionStays ? position : default;
        Vector3 worldScale = worldPositionStays ? lossyScale : default;
        float worldRotation = worldPositionStays ? WorldRotationZ : 0;

        // A node is listed either under its parent or among a scene's roots, so it must leave the
        // old list before joining a new one.
        if (_parent != null) _parent._children.Remove(this);
        else _scene?.RemoveRoot(this);

        _parent = newParent;
        // With no new parent, an attached object becomes a root of the active scene, or of the
        // persistent scene when none is active. An unattached one joins no scene.
        if (newParent != null)
        {
            newParent._children.Add(this);
        }
        else if (gameObject._attached)
        {
            (SceneManager.ActiveScene ?? host.Scenes.Persistent).AddRoot(this);
        }
        OnParentChanged();
        Touch();
        UI.CanvasSystem.MarkOrderDirty(this);

        if (worldPositionStays)
        {
            // The local pose is solved against the new parent: a world scale of 2 under a parent
            // scale of 4 becomes 0.5. Scale and rotation are written straight to their fields,
            // relying on the Touch above to have marked the matrices stale.
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _rotationZ = worldRotation - (newParent?.WorldRotationZ ?? 0);
            position = worldPos;
        }

        // Comes last, when the links and pose are final, and passes on the activity from before
        // the move.
        host.Lifecycle.OnReparented(this, wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Called after the parent changes, before positions are fixed up.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? _scene?.IndexOfRoot(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? _scene?.RootList;
        if (list == null) return;
        int from = list.IndexOf(this);
        // The index is the final position, counted after removal: moving A to 1 in A, B, C gives
        // B, A, C. Out-of-range values clamp, which SetAsLastSibling uses.
        int to = Math.Clamp(index, 0, list.Count - 1);
        if (from == to) return;
        list.RemoveAt(from);
        list.Insert(to, this);
        // Only the drawing order changed; positions did not.
        UI.CanvasSystem.MarkOrderDirty(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("orderRoot/Viewport/Content").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur == null) return null;
            Transform? next = null;
            // Only the first live match on each level is followed; if the rest of the path fails
            // below it, a sibling of the same name is not tried.
            foreach (var c in cur._children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the subtree (this first) for a descendant named <paramref name="childName"/>.</summary>
    public Transform? FindDeep(string childName)
    {
        if (name == childName) return this;
        foreach (var c in _children)
        {
            var r = c.FindDeep(childName);
            if (r != null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        // Goes backwards because SetParent removes each child from this very list. Attached
        // children therefore join the scene's roots last-first.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    public IEnumerable<Transform> Children => _children;

    internal T? FindInTree<T>(bool includeInactive) where T : class
    {
        // An inactive object hides its whole subtree, including children whose own flag is on.
        if (!includeInactive && !gameObject.activeSelf) return null;
        var c = gameObject.GetComponent<T>();
        if (c != null) return c;
        foreach (var ch in _children)
        {
            var r = ch.FindInTree<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    internal void CollectInTree<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !gameObject.activeSelf) return;
        if (this is T self) into.Add(self);
        foreach (var c in gameObject._components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in _children) ch.CollectInTree(into, includeInactive);
    }

    /// <summary>Records a change of this transform: its subtree's world matrices recompute, layout reruns, the frame redraws.</summary>
    protected void Touch()
    {
        // Bumped even if the node is already dirty, when InvalidateWorld returns at once.
        s_version++;
        Redraw.s_pending = true;
        InvalidateWorld();
    }

    private void InvalidateWorld()
    {
        // A dirty node's subtree is dirty already.
        if (_worldDirty) return;
        _worldDirty = true;
        var kids = _children;
        for (int i = 0; i < kids.Count; i++) kids[i].InvalidateWorld();
    }
}
