/*
 * Keeps listeners in a list and calls them in the order added from an array copy, rebuilt only
 * after the list has changed. A listener added twice is called twice, and one removal takes away
 * one entry.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>A list of listeners that receive one value (a toggle's state, a slider's value, a scroll position).</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> call)
    {
        if (call == null) return;
        _listeners.Add(call);
        _dirty = true;
    }

    public void RemoveListener(Action<T> call)
    {
        if (_listeners.Remove(call)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        // Held locally so that a nested Invoke can replace the snapshot; a listener removed during
        // this loop may still be called in it.
        var calls = _snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            var c = calls[i];
            if (EngineObject.IsDeadTarget(c.Target)) continue;
            try { c(value); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
