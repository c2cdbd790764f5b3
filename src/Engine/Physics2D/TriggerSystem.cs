using Engine.Core;

namespace Engine.Physics2D;

/// <summary>
/// Finds trigger overlaps that began, continued or ended this frame and sends the notices to the
/// behaviours of both objects. A pair counts when at least one collider is a trigger and at least one
/// belongs to a simulated body. Sort-and-sweep on x keeps the cost near linear; all storage is reused.
/// A collider switched off or destroyed while overlapping gets its exit notices on the next pass.
/// </summary>
internal static class TriggerSystem
{
    private static readonly List<Collider2D> s_colliders = new(128);
    private static Collider2D[] s_items = new Collider2D[128];
    private static float[] s_keys = new float[128];
    private static bool[] s_body = new bool[128];

    private static List<TriggerPair> s_current = new(32), s_next = new(32);
    private static HashSet<long> s_currentKeys = new(), s_nextKeys = new();
    private static readonly List<MonoBehaviour> s_receivers = new(8);

    internal static int ColliderCount => s_colliders.Count;
    internal static int OverlapCount => s_current.Count;

    internal static void Reset()
    {
        foreach (var c in s_colliders) c._slot = -1;
        s_colliders.Clear();
        s_current.Clear(); s_next.Clear();
        s_currentKeys.Clear(); s_nextKeys.Clear();
        Array.Clear(s_items);
    }

    internal static void Add(Collider2D c)
    {
        if (c._slot >= 0) return;
        c._slot = s_colliders.Count;
        s_colliders.Add(c);
    }

    internal static void Remove(Collider2D c)
    {
        int i = c._slot;
        if (i < 0 || i >= s_colliders.Count || s_colliders[i] != c) return;
        int last = s_colliders.Count - 1;
        s_colliders[i] = s_colliders[last];
        s_colliders[i]._slot = i;
        s_colliders.RemoveAt(last);
        c._slot = -1;
    }

    internal static void Process()
    {
        int n = s_colliders.Count;
        if (s_items.Length < n)
        {
            int cap = Math.Max(n, s_items.Length * 2);
            s_items = new Collider2D[cap]; s_keys = new float[cap]; s_body = new bool[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var c = s_colliders[i];
            c._bounds = c.ComputeWorldBounds();
            s_items[i] = c;
            s_keys[i] = c._bounds.xMin;
        }
        Array.Sort(s_keys, s_items, 0, n);
        for (int i = 0; i < n; i++)
        {
            var rb = s_items[i].attachedRigidbody;
            s_body[i] = rb != null && rb.simulated && rb.isActiveAndEnabled;
        }

        s_next.Clear();
        s_nextKeys.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = s_items[i];
            var ra = a._bounds;
            for (int j = i + 1; j < n; j++)
            {
                var b = s_items[j];
                var rb = b._bounds;
                if (rb.xMin > ra.xMax) break;
                if (rb.yMin > ra.yMax || rb.yMax < ra.yMin || rb.xMax < ra.xMin) continue;
                if (!(a.isTrigger || b.isTrigger) || !(s_body[i] || s_body[j])) continue;
                if (a.gameObject == b.gameObject) continue;
                var p = new TriggerPair(a, b);
                if (s_nextKeys.Add(p.key)) s_next.Add(p);
            }
        }
        Array.Clear(s_items, 0, n);

        for (int i = 0; i < s_current.Count; i++)
        {
            var p = s_current[i];
            if (s_nextKeys.Contains(p.key)) continue;
            Send(p.a, p.b, 2);
            Send(p.b, p.a, 2);
        }
        for (int i = 0; i < s_next.Count; i++)
        {
            var p = s_next[i];
            int kind = s_currentKeys.Contains(p.key) ? 1 : 0;
            Send(p.a, p.b, kind);
            Send(p.b, p.a, kind);
        }

        (s_current, s_next) = (s_next, s_current);
        (s_currentKeys, s_nextKeys) = (s_nextKeys, s_currentKeys);
    }

    // kind: 0 enter, 1 stay, 2 exit.
    private static void Send(Collider2D self, Collider2D other, int kind)
    {
        if (self.IsDestroyed) return;
        var go = self.gameObject;
        if (go.IsDestroyed) return;
        go.GetComponents(s_receivers);
        for (int i = 0; i < s_receivers.Count; i++)
        {
            var mb = s_receivers[i];
            // Exit reaches a behaviour even if it was just switched off with its collider; enter and stay need it on.
            if (mb.IsDestroyed || (kind != 2 && !mb.isActiveAndEnabled)) continue;
            try
            {
                switch (kind)
                {
                    case 0: mb.CallTriggerEnter2D(other); break;
                    case 1: mb.CallTriggerStay2D(other); break;
                    default: mb.CallTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        s_receivers.Clear();
    }
}
