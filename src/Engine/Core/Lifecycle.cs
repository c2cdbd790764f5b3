/*
 * Drives the callbacks of scene objects from first activation to destruction. New objects and
 * components enter through the OnGameObjectCreated and OnComponentAdded notices;
 * PropagateActivation walks a subtree, Activate sends Awake once, and FireEnable sends OnEnable
 * and queues Start. RunStarts has to come before the update passes, which skip behaviours that
 * have not started. Destruction requests collect in a queue until ProcessDestroys empties it and
 * compacts the behaviour lists. While BuildDepth is above zero, new objects are held back
 * unattached until FinishBuild or AbandonBuild settles them. Exceptions from behaviour callbacks
 * are logged, so one failing script does not stop the rest.
 */
namespace Engine.Core;

/// <summary>
/// Owns creation, activation and destruction of scene objects and the per-frame behaviour lists.
/// Tree changes that destroy things happen only at the end of a frame (or on explicit DestroyImmediate).
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Destroyed behaviours leave a null slot until Compact, so indexes hold while a pass is
    /// running.
    /// </summary>
    private readonly List<MonoBehaviour?> _update = new(256);
    private readonly List<MonoBehaviour?> _late = new(64);
    private readonly List<MonoBehaviour> _startQueue = new(64);
    private readonly List<MonoBehaviour> _all = new(256);
    private readonly List<EngineObject> _destroyQueue = new(32);
    private readonly List<EngineObject> _destroyScratch = new(32);
    private readonly List<(EngineObject obj, float left)> _delayedDestroys = new();
    /// <summary>
    /// Objects made during a build, in creation order. Those parented later stay listed, and
    /// FinishBuild skips them.
    /// </summary>
    private readonly List<GameObject> _buildOrphans = new();
    private bool _listsDirty;

    /// <summary>
    /// Number of builds in progress. It must already be lowered when FinishBuild is called, or that
    /// call wakes nothing.
    /// </summary>
    internal int BuildDepth;

    public int BehaviourCount => _all.Count;

    public bool HasPendingStarts => _startQueue.Count > 0;

    // ---- creation -------------------------------------------------------

    public void OnGameObjectCreated(GameObject go)
    {
        // Left unattached, the object counts as inactive, so components added during the build do
        // not wake before the tree is complete.
        if (BuildDepth > 0) { _buildOrphans.Add(go); return; }
        go._attached = true;
        var host = EngineHost.RequireCurrent();
        (host.Scenes.Active ?? host.Scenes.Persistent).AddRoot(go.transform);
    }

    public void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        // Nothing is lost by returning: the component is still marked as not awoken, so a later
        // PropagateActivation gives it its Awake.
        if (!go._attached || !go.activeInHierarchy) return;
        Activate(c);
    }

    /// <summary>Ends a template build: orphans that were never parented become scene roots, then the tree wakes up.</summary>
    public void FinishBuild(GameObject root, Transform? parent)
    {
        if (parent != null) root.transform.SetParent(parent, false);
        // An inner build leaves its orphans to the outermost one.
        if (BuildDepth > 0) return;
        var host = EngineHost.RequireCurrent();
        // Copied and cleared before waking anything, because an Awake may create objects or run
        // another build that uses this list.
        var orphans = _buildOrphans.ToArray();
        _buildOrphans.Clear();
        foreach (var go in orphans)
        {
            // Parented objects wake with their root. An Awake earlier in this loop may also have
            // destroyed or attached this one.
            if (go.IsDestroyed || go._attached || go.transform.parent != null) continue;
            // Must precede the activity test below, which is false for unattached objects.
            MarkAttached(go.transform);
            (host.Scenes.Active ?? host.Scenes.Persistent).AddRoot(go.transform);
            if (go.activeInHierarchy) PropagateActivation(go, true);
        }
    }

    /// <summary>Where the next build's objects start in the orphan list (see <see cref="AbandonBuild"/>).</summary>
    internal int BuildMark => _buildOrphans.Count;

    /// <summary>
    /// Forgets the unparented objects a build that threw made since <paramref name="mark"/>; they are dropped without
    /// callbacks. A nested build only drops its own, so its parts never turn up as roots when the outer build ends.
    /// </summary>
    public void AbandonBuild(int mark = 0)
    {
        // The list may have shrunk since the mark was taken, as destroying an object removes it.
        if (mark > _buildOrphans.Count) mark = _buildOrphans.Count;
        // Walks backwards so removal does not shift entries still to be visited. With mark 2 and
        // five entries, indexes 4, 3 and 2 are examined and the outer build's 0 and 1 are kept.
        for (int i = _buildOrphans.Count - 1; i >= mark; i--)
        {
            var go = _buildOrphans[i];
            // While an outer build is still running, a parented object is left alone.
            if (go.transform.parent != null && BuildDepth > 0) continue;
            MarkDestroyedSilently(go.transform);
            _buildOrphans.RemoveAt(i);
        }
    }

    private static void MarkDestroyedSilently(Transform t)
    {
        t.gameObject.IsDestroyed = true;
        foreach (var c in t._children) MarkDestroyedSilently(c);
    }

    private static void MarkAttached(Transform t)
    {
        t.gameObject._attached = true;
        foreach (var c in t._children) MarkAttached(c);
    }

    // ---- activation -----------------------------------------------------

    public void OnReparented(Transform t, bool wasActive)
    {
        var go = t.gameObject;
        if (!go._attached)
        {
            // An unattached object wakes only by joining an attached parent outside a build;
            // otherwise it goes on waiting.
            if (t.parent != null && t.parent.gameObject._attached && BuildDepth == 0)
            {
                MarkAttached(t);
                _buildOrphans.Remove(go);
            }
            else return;
        }
        // Callbacks run only if the move changed the effective state, so wasActive has to be read
        // before the move.
        bool now = go.activeInHierarchy;
        if (now != wasActive) PropagateActivation(go, now);
    }

    /// <summary>
    /// Expects the new state to be in place already. An object's own components are notified before
    /// its children.
    /// </summary>
    public void PropagateActivation(GameObject go, bool active)
    {
        if (go.IsDestroyed) return;
        // Callbacks may add, remove or reparent: walk copies, taken from a pool so switching allocates nothing.
        var comps = Scratch<Component>.Copy(go._components);
        try
        {
            foreach (var c in comps)
            {
                // A callback that flipped the object back (hidden in its own Awake) has already sent the opposite notices.
                if (go.activeInHierarchy != active) return;
                if (c.IsDestroyed) continue;
                if (active) Activate(c);
                else if (c is Behaviour b && b._enabledFired) FireDisable(b);
            }
        }
        finally { Scratch<Component>.Return(comps); }
        // Copied only after the component callbacks, so children added by an Awake are included.
        // Those already awake are not notified twice, thanks to the flags on each behaviour.
        var kids = Scratch<Transform>.Copy(go.transform._children);
        try
        {
            foreach (var k in kids)
            {
                if (go.activeInHierarchy != active) return;
                // A child switched off by itself was inactive before and remains so, so its whole
                // subtree is skipped.
                if (k.gameObject.activeSelf && !k.IsDestroyed) PropagateActivation(k.gameObject, active);
            }
        }
        finally { Scratch<Transform>.Return(kids); }
    }

    private void Activate(Component c)
    {
        if (c is not Behaviour b) return;
        if (!b._awoken)
        {
            // Set before the call, so a callback that re-enters activation cannot trigger a second
            // Awake.
            b._awoken = true;
            if (b is MonoBehaviour mb)
            {
                // Registered before Awake, so a behaviour destroyed inside its own Awake is found
                // and removed by Unregister.
                Register(mb);
                try { mb.CallAwake(); } catch (Exception e) { Debug.LogException(e); }
            }
            // Awake may have destroyed or hidden the object. OnEnable is then held back, and a
            // later activation goes straight to it.
            if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        }
        if (b.enabled && !b._enabledFired) FireEnable(b);
    }

    public void FireEnable(Behaviour b)
    {
        b._enabledFired = true;
        if (b is not MonoBehaviour mb) return;
        try { mb.CallOnEnable(); } catch (Exception e) { Debug.LogException(e); }
        // The flag prevents duplicate entries when a behaviour is toggled several times before its
        // Start.
        if (!mb._started && !mb._startQueued) { mb._startQueued = true; _startQueue.Add(mb); }
    }

    public void FireDisable(Behaviour b)
    {
        b._enabledFired = false;
        if (b is MonoBehaviour mb)
            try { mb.CallOnDisable(); } catch (Exception e) { Debug.LogException(e); }
    }

    private void Register(MonoBehaviour mb)
    {
        // Every registered behaviour is listed here for Broadcast; the two frame lists take only
        // those that override the matching callback.
        _all.Add(mb);
        var (u, l) = mb.OverriddenCallbacks;
        if (u) _update.Add(mb);
        if (l) _late.Add(mb);
    }

    // ---- frame ----------------------------------------------------------

    public void RunStarts()
    {
        // The count is read again on each pass, so a Start queued by another Start runs in this
        // same call.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var mb = _startQueue[i];
            // Cleared before the activity test, so a behaviour skipped here because it is off can
            // be queued again by its next OnEnable.
            mb._startQueued = false;
            if (mb._started || !mb.isActiveAndEnabled) continue;
            mb._started = true;
            try { mb.CallStart(); } catch (Exception e) { Debug.LogException(e); }
        }
        _startQueue.Clear();
    }

    public void RunUpdates()
    {
        // The count is fixed up front: behaviours registered during this pass wait for a later
        // one.
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var mb = _update[i];
            if (mb == null || !mb._started || !mb.isActiveAndEnabled) continue;
            try { mb.CallUpdate(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void RunLateUpdates()
    {
        // Taken after any additions made by updates, but those behaviours are still skipped until
        // RunStarts has started them.
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var mb = _late[i];
            if (mb == null || !mb._started || !mb.isActiveAndEnabled) continue;
            try { mb.CallLateUpdate(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    public void Broadcast(Action<MonoBehaviour> call)
    {
        // A copy, since the call may register behaviours. Destroyed ones stay in the list until
        // Compact, hence the test below.
        var snapshot = _all.ToArray();
        foreach (var mb in snapshot)
        {
            if (mb.IsDestroyed || !mb._awoken) continue;
            try { call(mb); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---- destruction ----------------------------------------------------

    public void QueueDestroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        if (obj is Transform) { Debug.LogError("Destroying the transform component is not permitted. Destroy the GameObject instead."); return; }
        // Makes repeated requests for the same object harmless: it enters the queue once.
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    public void QueueDelayedDestroy(EngineObject obj, float seconds) => _delayedDestroys.Add((obj, seconds));

    public void TickDelayedDestroys(float dt)
    {
        // Runs backwards because entries are removed on the way. With 0.5 s left and ticks of 0.2,
        // the remainder goes 0.3, 0.1, -0.1, so the object is queued on the third tick.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (o, left) = _delayedDestroys[i];
            left -= dt;
            if (left <= 0) { _delayedDestroys.RemoveAt(i); QueueDestroy(o); }
            else _delayedDestroys[i] = (o, left);
        }
    }

    public void ProcessDestroys()
    {
        // An OnDestroy may queue further objects; they form a new batch that is handled in the
        // same call.
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            // A child queued alongside its parent may already be gone by its turn; DestroyNow
            // ignores it then.
            foreach (var o in _destroyScratch) DestroyNow(o);
        }
        _destroyScratch.Clear();
        if (_listsDirty) Compact();
    }

    public void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform: Debug.LogError("Destroying the transform component is not permitted. Destroy the GameObject instead."); break;
            case Component c: DestroyComponent(c, detach: true); break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Notices first, for the whole subtree, while the tree is still intact.
        if (go._attached) DisableTree(go.transform);
        // Runs once the whole subtree has had OnDisable, so no OnDestroy comes before a sibling's
        // or child's OnDisable.
        DestroyTreeCallbacks(go.transform);
        var t = go.transform;
        UI.CanvasSystem.MarkOrderDirty(go);
        // Unlinked only after the callbacks, so an OnDestroy can still reach its parent.
        if (t._parent != null) { t._parent._children.Remove(t); t._parent = null; }
        else t._scene?.RemoveRoot(t);
        _buildOrphans.Remove(go);
    }

    private void DisableTree(Transform t)
    {
        var comps = Scratch<Component>.Copy(t.gameObject._components);
        // Clears the enabled flag through FireDisable, which keeps DestroyComponent from sending
        // OnDisable again.
        foreach (var c in comps)
            if (c is Behaviour b && b._enabledFired && !c.IsDestroyed) FireDisable(b);
        Scratch<Component>.Return(comps);
        var kids = Scratch<Transform>.Copy(t._children);
        foreach (var k in kids) DisableTree(k);
        Scratch<Transform>.Return(kids);
    }

    private void DestroyTreeCallbacks(Transform t)
    {
        var comps = Scratch<Component>.Copy(t.gameObject._components);
        // Components are marked but not taken off the list, as the object itself is going away.
        foreach (var c in comps) DestroyComponent(c, detach: false);
        Scratch<Component>.Return(comps);
        var kids = Scratch<Transform>.Copy(t._children);
        foreach (var k in kids) DestroyTreeCallbacks(k);
        Scratch<Transform>.Return(kids);
        t.gameObject.IsDestroyed = true;
        t.IsDestroyed = true;
        t.gameObject.IsPendingDestroy = false;
    }

    /// <summary>Reused copies of child and component lists for walks whose callbacks may change the originals.</summary>
    private static class Scratch<T>
    {
        /// <summary>
        /// A stack rather than one buffer, because the recursive walks hold several copies at once.
        /// There is no lock, so walks must stay on one thread.
        /// </summary>
        private static readonly Stack<List<T>> Free = new();

        public static List<T> Copy(List<T> source)
        {
            var list = Free.Count > 0 ? Free.Pop() : new List<T>(8);
            list.AddRange(source);
            return list;
        }

        public static void Return(List<T> list)
        {
            // Emptied here because Copy appends to whatever the list holds.
            list.Clear();
            Free.Push(list);
        }
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Needed when a single component is destroyed; in a subtree teardown DisableTree has
            // usually sent this already.
            if (b._enabledFired) FireDisable(b);
            if (b is MonoBehaviour mb)
            {
                EngineHost.Current?.Coroutines.StopAll(mb);
                // A behaviour that never woke gets no OnDestroy either.
                if (mb._awoken)
                    try { mb.CallOnDestroy(); } catch (Exception e) { Debug.LogException(e); }
                Unregister(mb);
            }
        }
        c.IsDestroyed = true;
        c.IsPendingDestroy = false;
        if (detach) c.gameObject.RemoveComponent(c);
    }

    private void Unregister(MonoBehaviour mb)
    {
        int i = _update.IndexOf(mb);
        // Nulled instead of removed, so a RunUpdates in progress neither skips nor repeats a
        // neighbour.
        if (i >= 0) _update[i] = null;
        i = _late.IndexOf(mb);
        if (i >= 0) _late[i] = null;
        _listsDirty = true;
    }

    /// <summary>
    /// Shifts indexes, so it must not run during an update pass.
    /// </summary>
    private void Compact()
    {
        _update.RemoveAll(static m => m == null);
        _late.RemoveAll(static m => m == null);
        _all.RemoveAll(static m => m.IsDestroyed);
        _listsDirty = false;
    }
}
