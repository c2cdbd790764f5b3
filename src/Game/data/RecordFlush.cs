using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// The stores' remote changes of one frame are merged into their queues once, at the end of the frame,
/// so a burst of saves writes each changed queue once instead of once per save. Pause, quit and the end
/// of the host flush at once.
/// </summary>
internal static class RecordFlush
{
    static readonly List<Action> _pending = new();

    /// <summary>Runs <paramref name="flush"/> at the end of this frame; false (nothing queued) when no frame will come.</summary>
    public static bool Defer(Action flush)
    {
        EngineHost? current = EngineHost.Current;
        if (current == null || current.HasQuit) return false;
        RecordFlushHost? host = GameServices.Get<RecordFlushHost>();
        if (host == null || host.IsDestroyed)
        {
            GameObject go = Utils.GetDontDestroyObject("DBFlush");
            GameServices.Set(go.GetComponent<RecordFlushHost>() ?? go.AddComponent<RecordFlushHost>());
        }
        _pending.Add(flush);
        return true;
    }

    public static void FlushAll()
    {
        if (_pending.Count == 0) return;
        Action[] due = _pending.ToArray();
        _pending.Clear();
        foreach (Action f in due)
        {
            try { f(); }
            catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
        }
    }

    public static void Reset()
    {
        FlushAll();
        GameServices.Set<RecordFlushHost>(null);
    }
}
