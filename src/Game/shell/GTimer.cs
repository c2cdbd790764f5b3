namespace Game.Shell;

/// <summary>
/// Scheduler of per-frame updates, one-shot delays and repeating ticks. New entries go to the front
/// and every list is walked from the back, so the oldest entry runs first. The lists of one kind
/// belong together by position. <see cref="update"/> allocates nothing.
/// Each entry keeps its tag beside it, so a tag goes when its entry goes and never keeps a destroyed
/// view reachable.
/// </summary>
public class GTimer : GSingleton<GTimer>
{
    List<Action> _updateList = new();
    List<string> _updateTagList = new();
    List<Action> _delayList = new();
    List<float> _delayTimeList = new();
    List<string> _delayTagList = new();
    List<Action> _tickList = new();
    List<string> _tickTagList = new();
    List<float> _tickTimeList = new();
    List<float> _tickTimeDeltaList = new();
    List<int> _tickCountList = new();

    GTimerWalk _updateWalk;
    GTimerWalk _delayWalk;
    GTimerWalk _tickWalk;

    /// <summary>Raised on the process-wide timer when the application resumes, with the seconds it was away.</summary>
    public event Action<int> onPauseResume;

    public override void setup()
    {
        // Any timer needs the frame driver of the process-wide one; without a running engine there is none to make.
        if (Engine.EngineHost.Current != null)
        {
            GTimerMono driver = Utils.GetDontDestroyObjectWithMono<GTimerMono>();
            // After a reset of the statics the driver object outlives its instance field: adopt it
            // again, or nothing would advance the new process-wide timer.
            if (!Engine.EngineObject.IsAlive(GTimerMono.instance))
                GTimerMono.instance = driver;
        }
        _updateList = new List<Action>();
        _updateTagList = new List<string>();
        _delayList = new List<Action>();
        _delayTimeList = new List<float>();
        _delayTagList = new List<string>();
        _tickList = new List<Action>();
        _tickTagList = new List<string>();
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
        int at = _updateList.IndexOf(tick);
        if (at >= 0)
        {
            if (tag != null)
                _updateTagList[at] = tag;
            return;
        }
        _updateList.Insert(0, tick);
        _updateTagList.Insert(0, tag);
        _updateWalk.insertedAtFront();
    }

    public void removeUpdate(Action tick)
    {
        if (tick == null)
            return;
        int at = _updateList.IndexOf(tick);
        if (at >= 0)
            removeUpdateAt(at);
    }

    void removeUpdateAt(int at)
    {
        _updateList.RemoveAt(at);
        _updateTagList.RemoveAt(at);
        _updateWalk.removedAt(at);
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
        if (!canRepeat)
        {
            int at = _delayList.IndexOf(tick);
            if (at >= 0)
            {
                _delayTimeList[at] = seconds;
                if (tag != null)
                    _delayTagList[at] = tag;
                return;
            }
        }
        _delayList.Insert(0, tick);
        _delayTimeList.Insert(0, seconds);
        _delayTagList.Insert(0, tag);
        _delayWalk.insertedAtFront();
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
        if (at >= 0)
            removeDelayAt(at);
    }

    void removeDelayAt(int at)
    {
        _delayList.RemoveAt(at);
        _delayTimeList.RemoveAt(at);
        _delayTagList.RemoveAt(at);
        _delayWalk.removedAt(at);
    }

    public void addTick(Action tick, float interval, string tag = null, int count = -1)
    {
        if (tick == null || interval <= 0)
            return;
        int at = _tickList.IndexOf(tick);
        if (at < 0)
        {
            _tickList.Insert(0, tick);
            _tickTagList.Insert(0, tag);
            _tickTimeList.Insert(0, interval);
            _tickTimeDeltaList.Insert(0, interval);
            _tickCountList.Insert(0, count);
            _tickWalk.insertedAtFront();
            return;
        }
        _tickTimeList[at] = interval;
        _tickTimeDeltaList[at] = interval;
        _tickCountList[at] = count;
        if (tag != null)
            _tickTagList[at] = tag;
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
        _tickTagList.RemoveAt(at);
        _tickTimeList.RemoveAt(at);
        _tickTimeDeltaList.RemoveAt(at);
        _tickCountList.RemoveAt(at);
        _tickWalk.removedAt(at);
    }

    public void clear()
    {
        _updateList.Clear();
        _updateTagList.Clear();
        _delayList.Clear();
        _delayTimeList.Clear();
        _delayTagList.Clear();
        _tickList.Clear();
        _tickTagList.Clear();
        _tickTimeList.Clear();
        _tickTimeDeltaList.Clear();
        _tickCountList.Clear();
        _updateWalk.cleared();
        _delayWalk.cleared();
        _tickWalk.cleared();
    }

    /// <summary>
    /// One frame on the engine's scaled frame time. Callbacks may add or remove entries of the list being
    /// walked: the walk follows those changes (<see cref="GTimerWalk"/>), never visits an entry twice, and
    /// leaves entries added during the pass for the next frame.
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
        if (_updateWalk.active)
            return; // update() called from one of its own callbacks
        _updateWalk.begin(_updateList.Count);
        for (; _updateWalk.more; _updateWalk.next())
        {
            int i = _updateWalk.cursor;
            Action cb = _updateList[i];
            if (ownerAlive(cb, _updateTagList[i]))
                run(cb);
            else
                removeUpdateAt(i);
        }
        _updateWalk.end();
    }

    void runDelays(float dt)
    {
        if (_delayWalk.active)
            return;
        _delayWalk.begin(_delayList.Count);
        for (; _delayWalk.more; _delayWalk.next())
        {
            int i = _delayWalk.cursor;
            float left = _delayTimeList[i] - dt;
            _delayTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = _delayList[i];
            if (ownerAlive(cb, _delayTagList[i]))
                run(cb);
            // A delay that re-added itself while running had its time reset: it stays pending.
            if (!_delayWalk.gone && _delayTimeList[_delayWalk.cursor] <= 0)
                removeDelayAt(_delayWalk.cursor);
        }
        _delayWalk.end();
    }

    void runTicks(float dt)
    {
        if (_tickWalk.active)
            return;
        _tickWalk.begin(_tickList.Count);
        for (; _tickWalk.more; _tickWalk.next())
        {
            int i = _tickWalk.cursor;
            float left = _tickTimeList[i] - dt;
            _tickTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = _tickList[i];
            string tag = _tickTagList[i];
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

            if (ownerAlive(cb, tag))
                run(cb);
            else if (stays && !_tickWalk.gone)
                removeTickAt(_tickWalk.cursor);
        }
        _tickWalk.end();
    }

    /// <summary>
    /// A failing callback is logged and the pass goes on: otherwise the walk would stay marked as
    /// running (every later pass of that list skipped) and a due delay would throw again each frame.
    /// </summary>
    static void run(Action cb)
    {
        try
        {
            cb();
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }
    }

    /// <summary>False, with the error logged, for a callback whose scene object has been destroyed.</summary>
    static bool ownerAlive(Action cb, string tag)
    {
        if (!Engine.EngineObject.IsDeadTarget(cb.Target))
            return true;
        Engine.Debug.LogError("GTimer: willExecuteTick is 'null', tag: " + (tag ?? ""));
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
