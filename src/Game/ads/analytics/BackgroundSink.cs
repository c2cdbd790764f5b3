using System.Collections.Concurrent;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Game.Ads;

/// <summary>
/// A sink whose work runs on its own background thread: <see cref="Send"/> only queues (bounded; the
/// excess is dropped and counted), and the thread hands what has queued to <see cref="Process"/> every
/// <see cref="Interval"/> or as soon as a flush asks.
/// </summary>
public abstract class BackgroundSink : IAnalyticsSink
{
    /// <summary>Events waiting at most; beyond it new ones are dropped rather than growing without end.</summary>
    public const int MaxQueued = 10_000;

    readonly ConcurrentQueue<AnalyticsEvent> _queue = new();
    readonly AutoResetEvent _wake = new(false);
    readonly object _doneLock = new();
    readonly Thread _thread;
    int _queued;
    long _sent, _done;
    int _dropped;
    volatile bool _stopping;

    protected BackgroundSink(string threadName)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    /// <summary>Events dropped because the queue was full.</summary>
    [JsonPropertyName("dropped")] public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>How long the thread waits between rounds when nobody asks.</summary>
    protected virtual TimeSpan Interval => TimeSpan.FromMilliseconds(250);

    /// <summary>Handles one round's events (possibly none: a round is also a chance to retry). Runs on the background thread.</summary>
    protected abstract void Process(List<AnalyticsEvent> batch);

    /// <summary>Called once on the background thread when the sink stops, after the last round.</summary>
    protected virtual void Stopped() { }

    public void Send(AnalyticsEvent e)
    {
        if (e == null || _stopping) return;
        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _dropped);
            return;
        }
        Interlocked.Increment(ref _sent);
        _queue.Enqueue(e);
    }

    public bool Flush(TimeSpan wait)
    {
        long target = Interlocked.Read(ref _sent);
        _wake.Set();
        var until = DateTime.UtcNow + wait;
        lock (_doneLock)
        {
            while (_done < target)
            {
                TimeSpan left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_doneLock, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (_stopping) return;
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(2));
    }

    void Loop()
    {
        var batch = new List<AnalyticsEvent>();
        while (true)
        {
            bool last = _stopping;
            batch.Clear();
            while (_queue.TryDequeue(out AnalyticsEvent? e))
            {
                Interlocked.Decrement(ref _queued);
                batch.Add(e);
            }
            try { Process(batch); }
            catch (Exception ex) { Report(GetType().Name + " failed: " + ex.Message); }
            lock (_doneLock)
            {
                _done += batch.Count;
                Monitor.PulseAll(_doneLock);
            }
            if (last) break;
            _wake.WaitOne(Interval);
        }
        try { Stopped(); }
        catch (Exception ex) { Report(GetType().Name + " failed to stop: " + ex.Message); }
    }

    /// <summary>A line for the game's log, written on the frame thread.</summary>
    protected static void Report(string line) => MainThread.Post(() => Debug.LogError("Analytics: " + line));
}
