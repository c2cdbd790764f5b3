using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A list of listeners. Listeners whose target is a destroyed scene object are skipped, and a throwing
/// listener is logged without stopping the others. Invoking while listeners change works on a snapshot.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        if (call == null) return;
        _listeners.Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action call)
    {
        if (_listeners.Remove(call)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            var c = calls[i];
            if (EngineObject.IsDeadTarget(c.Target)) continue;
            try { c(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
