namespace Game;

/// <summary>
/// Scheduler of per-frame updates, one-shot delays and repeating ticks. New entries go to the front
/// and every list is walked from the back, so the oldest entry runs first. The lists of one kind
/// belong together by position. <see cref="update"/> allocates nothing.
/// </summary>
public class GTimer : GSingleton<GTimer>
{
    List<Action> _updateList = new();
    List<Action> _delayList = new();
    List<float> _delayTimeList = new();
    List<Action> _tickList = new();
    List<float> _tickTimeList = new();
    List<float> _tickTimeDeltaList = new();
    List<int> _tickCountList = new();

    /// <summary>Raised on the process-wide timer when the application resumes, with the seconds it was away.</summary>
    public event Action<int> onPauseResume;

    public override void setup()
    {
        // Any timer needs the frame driver of the process-wide one; without a running engine there is none to make.
        if (Engine.EngineHost.Current != null)
            Utils.GetDontDestroyObjectWithMono<GTimerMono>();
        _updateList = new List<Action>();
        _delayList = new List<Action>();
        _delayTimeList = new List<float>();
        _tickList = new List<Action>();
        _tickTimeList = new List<float>();
        _tickTimeDeltaList = new List<float>();
        _tickCountList = new List<int>();
    }

    public int updateCount => _updateList.Count;
    public int delayCount => _delayList.Count;
    public int tickCount => _tickList.Count;

    public void addUpdate(Action tick, string tag = null)
    {
        if (tick == null)
            return;
        if (tag != null)
            tick.SetCustomData(tag);
        if (!_updateList.Contains(tick))
            _updateList.Insert(0, tick);
    }

    public void removeUpdate(Action tick)
    {
        if (tick == null)
            return;
        _updateList.Remove(tick);
    }

    public void addDelay(Action tick, float seconds, string tag = null, bool canRepeat = false)
    {
        if (tick == null || seconds < 0)
            return;
        if (seconds == 0)
        {
            tick();
            return;
        }
        if (tag != null)
            tick.SetCustomData(tag);
        if (!canRepeat)
        {
            int at = _delayList.IndexOf(tick);
            if (at >= 0)
            {
                _delayTimeList[at] = seconds;
                return;
            }
        }
        _delayList.Insert(0, tick);
        _delayTimeList.Insert(0, seconds);
    }

    /// <summary>
    /// A delay that runs even if <paramref name="tick"/>'s object is destroyed by then: the wrapper is
    /// bound to no scene object. Every call adds its own entry; removeDelay(tick) cannot reach it.
    /// </summary>
    public void addDelayForceExecute(Action tick, float seconds, string tag = null)
    {
        if (tick == null || seconds < 0)
            return;
        if (seconds == 0)
        {
            tick();
            return;
        }
        addDelay(new ForceWrapper(tick).run, seconds, tag, false);
    }

    sealed class ForceWrapper
    {
        readonly Action _tick;
        public ForceWrapper(Action tick) => _tick = tick;
        public void run() => _tick();
    }

    public void removeDelay(Action tick)
    {
        if (tick == null)
            return;
        int at = _delayList.IndexOf(tick);
        if (at < 0)
            return;
        _delayList.RemoveAt(at);
        _delayTimeList.RemoveAt(at);
    }

    public void addTick(Action tick, float interval, string tag = null, int count = -1)
    {
        if (tick == null || interval <= 0)
            return;
        if (tag != null)
            tick.SetCustomData(tag);
        int at = _tickList.IndexOf(tick);
        if (at < 0)
        {
            _tickList.Insert(0, tick);
            _tickTimeList.Insert(0, interval);
            _tickTimeDeltaList.Insert(0, interval);
            _tickCountList.Insert(0, count);
            return;
        }
        _tickTimeList[at] = interval;
        _tickTimeDeltaList[at] = interval;
        _tickCountList[at] = count;
    }

    public void removeTick(Action tick)
    {
        if (tick == null)
            return;
        int at = _tickList.IndexOf(tick);
        if (at < 0)
            return;
        removeTickAt(at);
    }

    void removeTickAt(int at)
    {
        _tickList.RemoveAt(at);
        _tickTimeList.RemoveAt(at);
        _tickTimeDeltaList.RemoveAt(at);
        _tickCountList.RemoveAt(at);
    }

    public void clear()
    {
        _updateList.Clear();
        _delayList.Clear();
        _delayTimeList.Clear();
        _tickList.Clear();
        _tickTimeList.Clear();
        _tickTimeDeltaList.Clear();
        _tickCountList.Clear();
    }

    /// <summary>
    /// One frame on the engine's scaled frame time. Callbacks may add or remove entries while they run:
    /// additions always go to the front, so after each call the walk re-finds its place (see
    /// <see cref="reanchor"/>) and leaves entries added during this pass for the next frame.
    /// </summary>
    public void update()
    {
        float dt = Engine.Time.deltaTime;
        runUpdates();
        runDelays(dt);
        runTicks(dt);
    }

    void runUpdates()
    {
        List<Action> list = _updateList;
        int floor = 0;
        for (int i = list.Count - 1; i >= floor; i--)
        {
            if (i >= list.Count)
                continue;
            Action cb = list[i];
            if (!ownerAlive(cb))
            {
                list.RemoveAt(i);
                continue;
            }
            int before = list.Count;
            cb();
            i = reanchor(list, cb, i, before, ref floor, out _);
        }
    }

    void runDelays(float dt)
    {
        List<Action> list = _delayList;
        int floor = 0;
        for (int i = list.Count - 1; i >= floor; i--)
        {
            if (i >= list.Count)
                continue;
            float left = _delayTimeList[i] - dt;
            _delayTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = list[i];
            if (!ownerAlive(cb))
            {
                list.RemoveAt(i);
                _delayTimeList.RemoveAt(i);
                continue;
            }
            int before = list.Count;
            cb();
            i = reanchor(list, cb, i, before, ref floor, out bool found);
            // A delay that re-added itself while running has had its time reset: it stays pending.
            if (found && _delayTimeList[i] <= 0)
            {
                list.RemoveAt(i);
                _delayTimeList.RemoveAt(i);
            }
        }
    }

    void runTicks(float dt)
    {
        List<Action> list = _tickList;
        int floor = 0;
        for (int i = list.Count - 1; i >= floor; i--)
        {
            if (i >= list.Count)
                continue;
            float left = _tickTimeList[i] - dt;
            _tickTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = list[i];
            int count = _tickCountList[i];
            bool stays = count == -1;
            if (!stays)
            {
                count--;
                _tickCountList[i] = count;
                stays = count > 0;
            }
            if (stays)
                _tickTimeList[i] = _tickTimeDeltaList[i]; // overshoot dropped: never twice in one frame
            else
                removeTickAt(i);

            if (!ownerAlive(cb))
            {
                if (stays)
                    removeTickAt(i);
                continue;
            }
            if (stays)
            {
                int before = list.Count;
                cb();
                i = reanchor(list, cb, i, before, ref floor, out _);
            }
            else
            {
                int before = list.Count;
                cb();
                int grown = list.Count - before;
                if (grown > 0)
                {
                    floor += grown;
                    i += grown;
                }
            }
        }
    }

    /// <summary>
    /// Where the entry at <paramref name="i"/> went while its callback ran. Additions go to position 0,
    /// so everything below the entry (the part still to visit) moved up by the number added; that many
    /// front positions are new and are left for the next frame by raising <paramref name="floor"/>.
    /// </summary>
    static int reanchor(List<Action> list, Action cb, int i, int before, ref int floor, out bool found)
    {
        int after = list.Count;
        found = false;
        if (after == before)
        {
            found = i < after && ReferenceEquals(list[i], cb);
            return i;
        }
        int grown = after - before;
        int j = i + grown;
        if (j >= 0 && j < after && ReferenceEquals(list[j], cb))
        {
            found = true;
            if (grown > 0)
                floor += grown;
            return j;
        }
        if (i < after && ReferenceEquals(list[i], cb))
        {
            found = true; // only entries already visited changed
            return i;
        }
        // It removed itself; whatever else changed were additions at the front.
        int added = grown + 1;
        if (added > 0)
        {
            floor += added;
            return i + added;
        }
        return i;
    }

    /// <summary>False, with the error logged, for a callback whose scene object has been destroyed.</summary>
    static bool ownerAlive(Action cb)
    {
        if (!Engine.EngineObject.IsDeadTarget(cb.Target))
            return true;
        Engine.Debug.LogError("GTimer: willExecuteTick is 'null', tag: " + (cb.GetCustomString() ?? ""));
        return false;
    }

    /// <summary>Tells the <see cref="onPauseResume"/> listeners; one failing listener does not stop the others.</summary>
    internal void raisePauseResume(int seconds)
    {
        Action<int> handlers = onPauseResume;
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
            ActionExtend.InvokeSafe((Action<int>)d, seconds);
    }
}
