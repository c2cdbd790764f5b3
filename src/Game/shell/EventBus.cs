namespace Game.Shell;

/// <summary>
/// Named-event bus. Listeners are called newest first; a listener whose guard object or bound scene
/// object has been destroyed is skipped but stays registered. The board keeps a private bus of its own.
/// </summary>
public class EventBus : Singleton<EventBus>
{
    readonly Dictionary<EventName, List<Action<object?>>> _eventPools = new();
    readonly Dictionary<Action<object?>, Engine.Core.EngineObject> _conditionObjDic = new();

    public void Register(EventName name, Action<object?> func, Engine.Core.EngineObject? conditionObj = null)
    {
        if (func == null)
            return;
        if (!_eventPools.TryGetValue(name, out List<Action<object?>>? list))
            _eventPools[name] = new List<Action<object?>> { func };
        else if (!list.Contains(func))
            list.Add(func);
        if (conditionObj != null)
            _conditionObjDic[func] = conditionObj;
    }

    /// <summary>With no <paramref name="func"/>, forgets the whole event.</summary>
    public void Remove(EventName name, Action<object?> func)
    {
        if (!_eventPools.TryGetValue(name, out List<Action<object?>>? list))
            return;
        if (func == null)
        {
            list.Clear();
            _eventPools.Remove(name);
            return;
        }
        int at = list.LastIndexOf(func);
        if (at >= 0)
            list.RemoveAt(at);
        else
            _conditionObjDic.Remove(func);
    }

    public void Execute(EventName name, object? param = null)
    {
        if (!_eventPools.TryGetValue(name, out List<Action<object?>>? list))
            return;
        // Newest first. Listeners added during the walk go to the end and wait for the next dispatch;
        // one that removes itself only shifts what is still to visit below it.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count)
                continue;
            Action<object?> func = list[i];
            if (_conditionObjDic.TryGetValue(func, out Engine.Core.EngineObject? guard) && guard.IsDestroyed)
                continue;
            if (Engine.Core.EngineObject.IsDeadTarget(func.Target))
                continue;
            func(param);
            // It removed listeners below it and slid down with them: carry on below its new place,
            // or it would be called again. Listeners are unique in a list, so the search is exact.
            if (i >= list.Count || !list[i].Equals(func))
            {
                for (int k = Math.Min(i, list.Count) - 1; k >= 0; k--)
                {
                    if (list[k].Equals(func))
                    {
                        i = k;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Number of listeners of an event (diagnostics and tests).</summary>
    public int Count(EventName name) => _eventPools.TryGetValue(name, out List<Action<object?>>? list) ? list.Count : 0;
}
