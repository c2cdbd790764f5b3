using System.Text.Json.Serialization;

namespace Game.Shell;

/// <summary>
/// Scheduler of per-frame updates, one-shot delays and repeating ticks. New entries go to the front
/// and every list is walked from the back, so the oldest entry runs first. The lists of one kind
/// belong together by position. <see cref="Update"/> allocates nothing.
/// Each entry keeps its tag beside it, so a tag goes when its entry goes and never keeps a destroyed
/// view reachable.
/// </summary>
public class GameTimer : Singleton<GameTimer>
{
    List<Action> _updateList = new();
    List<string?> _updateTagList = new();
    List<Action> _delayList = new();
    List<float> _delayTimeList = new();
    List<string?> _delayTagList = new();
    List<Action> _tickList = new();
    List<string?> _tickTagList = new();
    List<float> _tickTimeList = new();
    List<float> _tickTimeDeltaList = new();
    List<int> _tickCountList = new();

    GameTimerEntry _updateWalk;
    GameTimerEntry _delayWalk;
    GameTimerEntry _tickWalk;

    /// <summary>Raised on the process-wide timer when the application resumes, with the seconds it was away.</summary>
    public event Action<int>? OnPauseResume;

    public override void Setup()
    {
        // Any timer needs the frame driver of the process-wide one; without a running engine there is none to make.
        if (Engine.Core.EngineHost.Current != null)
        {
            GameTimerHost driver = Utils.GetDontDestroyObjectWithMono<GameTimerHost>();
            // After a reset of the statics the driver object outlives its instance field: adopt it
            // again, or nothing would advance the new process-wide timer.
            if (!Engine.Core.EngineObject.IsAlive(GameTimerHost.Instance))
                GameTimerHost.Instance = driver;
        }
        _updateList = new List<Action>();
        _updateTagList = new List<string?>();
        _delayList = new List<Action>();
        _delayTimeList = new List<float>();
        _delayTagList = new List<string?>();
        _tickList = new List<Action>();
        _tickTagList = new List<string?>();
        _tickTimeList = new List<float>();
        _tickTimeDeltaList = new List<float>();
        _tickCountList = new List<int>();
    }

    [JsonPropertyName("updateCount")] public int UpdateCount => _updateList.Count;
    [JsonPropertyName("delayCount")] public int DelayCount => _delayList.Count;
    [JsonPropertyName("tickCount")] public int TickCount => _tickList.Count;

    public void AddUpdate(Action tick, string? tag = null)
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
        _updateWalk.InsertedAtFront();
    }

    public void RemoveUpdate(Action tick)
    {
        if (tick == null)
            return;
        int at = _updateList.IndexOf(tick);
        if (at >= 0)
            RemoveUpdateAt(at);
    }

    void RemoveUpdateAt(int at)
    {
        _updateList.RemoveAt(at);
        _updateTagList.RemoveAt(at);
        _updateWalk.RemovedAt(at);
    }

    public void AddDelay(Action tick, float seconds, string? tag = null, bool canRepeat = false)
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
        _delayWalk.InsertedAtFront();
    }

    /// <summary>
    /// A delay that runs even if <paramref name="tick"/>'s object is destroyed by then: the wrapper is
    /// bound to no scene object. Every call adds its own entry; removeDelay(tick) cannot reach it.
    /// </summary>
    public void AddDelayForceExecute(Action tick, float seconds, string? tag = null)
    {
        if (tick == null || seconds < 0)
            return;
        if (seconds == 0)
        {
            tick();
            return;
        }
        AddDelay(new ForceWrapper(tick).Run, seconds, tag, false);
    }

    sealed class ForceWrapper
    {
        readonly Action _tick;
        public ForceWrapper(Action tick) => _tick = tick;

        public void Run() => _tick();
    }

    public void RemoveDelay(Action tick)
    {
        if (tick == null)
            return;
        int at = _delayList.IndexOf(tick);
        if (at >= 0)
            RemoveDelayAt(at);
    }

    void RemoveDelayAt(int at)
    {
        _delayList.RemoveAt(at);
        _delayTimeList.RemoveAt(at);
        _delayTagList.RemoveAt(at);
        _delayWalk.RemovedAt(at);
    }

    public void AddTick(Action tick, float interval, string? tag = null, int count = -1)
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
            _tickWalk.InsertedAtFront();
            return;
        }
        _tickTimeList[at] = interval;
        _tickTimeDeltaList[at] = interval;
        _tickCountList[at] = count;
        if (tag != null)
            _tickTagList[at] = tag;
    }

    public void RemoveTick(Action? tick)
    {
        if (tick == null)
            return;
        int at = _tickList.IndexOf(tick);
        if (at < 0)
            return;
        RemoveTickAt(at);
    }

    void RemoveTickAt(int at)
    {
        _tickList.RemoveAt(at);
        _tickTagList.RemoveAt(at);
        _tickTimeList.RemoveAt(at);
        _tickTimeDeltaList.RemoveAt(at);
        _tickCountList.RemoveAt(at);
        _tickWalk.RemovedAt(at);
    }

    /// <summary>
    /// One frame on the engine's scaled frame time. Callbacks may add or remove entries of the list being
    /// walked: the walk follows those changes (<see cref="GameTimerEntry"/>), never visits an entry twice, and
    /// leaves entries added during the pass for the next frame.
    /// </summary>
    public void Update()
    {
        float dt = Engine.Core.Time.deltaTime;
        RunUpdates();
        RunDelays(dt);
        RunTicks(dt);
    }

    void RunUpdates()
    {
        if (_updateWalk.Active)
            return; // update() called from one of its own callbacks
        _updateWalk.Begin(_updateList.Count);
        for (; _updateWalk.More; _updateWalk.Next())
        {
            int i = _updateWalk.Cursor;
            Action cb = _updateList[i];
            if (OwnerAlive(cb, _updateTagList[i]))
                Run(cb);
            else
                RemoveUpdateAt(i);
        }
        _updateWalk.End();
    }

    void RunDelays(float dt)
    {
        if (_delayWalk.Active)
            return;
        _delayWalk.Begin(_delayList.Count);
        for (; _delayWalk.More; _delayWalk.Next())
        {
            int i = _delayWalk.Cursor;
            float left = _delayTimeList[i] - dt;
            _delayTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = _delayList[i];
            if (OwnerAlive(cb, _delayTagList[i]))
                Run(cb);
            // A delay that re-added itself while running had its time reset: it stays pending.
            if (!_delayWalk.Gone && _delayTimeList[_delayWalk.Cursor] <= 0)
                RemoveDelayAt(_delayWalk.Cursor);
        }
        _delayWalk.End();
    }

    void RunTicks(float dt)
    {
        if (_tickWalk.Active)
            return;
        _tickWalk.Begin(_tickList.Count);
        for (; _tickWalk.More; _tickWalk.Next())
        {
            int i = _tickWalk.Cursor;
            float left = _tickTimeList[i] - dt;
            _tickTimeList[i] = left;
            if (left > 0)
                continue;
            Action cb = _tickList[i];
            string? tag = _tickTagList[i];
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
                RemoveTickAt(i);

            if (OwnerAlive(cb, tag))
                Run(cb);
            else if (stays && !_tickWalk.Gone)
                RemoveTickAt(_tickWalk.Cursor);
        }
        _tickWalk.End();
    }

    /// <summary>
    /// A failing callback is logged and the pass goes on: otherwise the walk would stay marked as
    /// running (every later pass of that list skipped) and a due delay would throw again each frame.
    /// </summary>
    static void Run(Action cb)
    {
        try
        {
            cb();
        }
        catch (Exception e)
        {
            Engine.Core.Debug.LogException(e);
        }
    }

    /// <summary>False, with the error logged, for a callback whose scene object has been destroyed.</summary>
    static bool OwnerAlive(Action cb, string? tag)
    {
        if (!Engine.Core.EngineObject.IsDeadTarget(cb.Target))
            return true;
        Engine.Core.Debug.LogError("GTimer: willExecuteTick is 'null', tag: " + (tag ?? ""));
        return false;
    }

    /// <summary>Tells the <see cref="OnPauseResume"/> listeners; one failing listener does not stop the others.</summary>
    internal void RaisePauseResume(int seconds)
    {
        Action<int>? handlers = OnPauseResume;
        if (handlers == null)
            return;
        foreach (Delegate d in handlers.GetInvocationList())
            ActionExtensions.InvokeSafe((Action<int>)d, seconds);
    }
}
