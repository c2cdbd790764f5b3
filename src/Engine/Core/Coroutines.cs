using System.Collections;

namespace Engine.Core;

/// <summary>Base of the things a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of scaled time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    internal readonly float Seconds;
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    internal readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
}

/// <summary>Resumes at the end of the current frame, after late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil : YieldInstruction
{
    internal readonly Func<bool> Predicate;
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;
}

public sealed class WaitWhile : YieldInstruction
{
    internal readonly Func<bool> Predicate;
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;
}

/// <summary>A running coroutine. Yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal float WaitLeft;
    internal bool AtEndOfFrame;
    internal int SteppedFrame;

    public bool isDone { get; internal set; }

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

/// <summary>Steps coroutines once per frame after Update, and again at the end of the frame for those waiting on it.</summary>
internal sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new(32);
    private readonly List<Coroutine> _endOfFrame = new(8);
    private readonly List<Coroutine> _eofScratch = new(8);

    // Counts host frames from their very start, so work run before the tick (posted actions, Update) shares its number.
    private int _frame;

    public int Count => _running.Count;

    public void BeginFrame() => _frame++;

    /// <summary>A routine waits on something checked every frame (a frame, a condition, an operation).</summary>
    public bool WantsEveryFrame
    {
        get
        {
            if (_endOfFrame.Count > 0) return true;
            for (int i = 0; i < _running.Count; i++)
            {
                var co = _running[i];
                if (!co.isDone && co.Waiting is not (WaitForSeconds or WaitForSecondsRealtime)) return true;
            }
            return false;
        }
    }

    /// <summary>Seconds of real time until the first timed wait ends; infinity when none waits.</summary>
    public double SecondsToNextDue(float timeScale)
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.isDone) continue;
            double left = co.Waiting switch
            {
                WaitForSeconds => timeScale > 0 ? co.WaitLeft / timeScale : double.PositiveInfinity,
                WaitForSecondsRealtime => co.WaitLeft,
                _ => double.PositiveInfinity,
            };
            if (left < due) due = left;
        }
        return due;
    }

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.isDone = true;
            return co;
        }
        _running.Add(co);
        Advance(co); // runs up to the first yield, as callers expect
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co == null || co.isDone) return;
        co.isDone = true;
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) co.isDone = true;
    }

    public void Tick(float dt, float unscaledDt)
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            // A routine that already stepped this frame (started in Update or by posted work) waits for the next one.
            if (co.isDone || co.AtEndOfFrame || co.SteppedFrame == _frame) continue;
            if (!OwnerAlive(co)) { co.isDone = true; continue; }
            if (!Ready(co, dt, unscaledDt)) continue;
            Advance(co);
        }
        _running.RemoveAll(static c => c.isDone);
    }

    public void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _eofScratch.Clear();
        _eofScratch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var co in _eofScratch)
        {
            co.AtEndOfFrame = false;
            if (co.isDone) continue;
            if (!OwnerAlive(co)) { co.isDone = true; continue; }
            Advance(co);
        }
        _eofScratch.Clear();
    }

    private static bool OwnerAlive(Coroutine co) =>
        !co.Owner.IsDestroyed && co.Owner.gameObject.activeInHierarchy;

    private static bool Ready(Coroutine co, float dt, float unscaledDt)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds:
                co.WaitLeft -= dt;
                return co.WaitLeft <= 0;
            case WaitForSecondsRealtime:
                co.WaitLeft -= unscaledDt;
                return co.WaitLeft <= 0;
            case WaitUntil wu: return Safe(wu.Predicate);
            case WaitWhile ww: return !Safe(ww.Predicate);
            case AsyncOperation op: return op.isDone;
            case Coroutine inner: return inner.isDone;
            default: return true;
        }
    }

    private static bool Safe(Func<bool> f)
    {
        try { return f(); } catch (Exception e) { Debug.LogException(e); return true; }
    }

    private void Advance(Coroutine co)
    {
        co.SteppedFrame = _frame;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Debug.LogException(e); co.isDone = true; return; }
            if (!more) { co.Stack.Pop(); continue; }
            var y = top.Current;
            co.Waiting = null;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case WaitForSeconds w: co.Waiting = w; co.WaitLeft = w.Seconds; return;
                case WaitForSecondsRealtime w: co.Waiting = w; co.WaitLeft = w.Seconds; return;
                case WaitForEndOfFrame: co.AtEndOfFrame = true; _endOfFrame.Add(co); return;
                default: co.Waiting = y; return;
            }
        }
        co.isDone = true;
    }
}
