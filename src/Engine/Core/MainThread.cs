using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>
/// Work finished on other threads (HTTP, file, rasterising) comes back here and runs on the frame
/// thread at the start of the next frame, so game code never sees a second thread. Every host has a
/// generation: work started under one host and finished after it ended is dropped, never run in the next.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(Action action, int generation)> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;
    private static int _generation;
    private static CancellationTokenSource _hostLife = new();

    static MainThread()
    {
        Application.quitting += EndHost;
    }

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>The current host's generation; capture it when background work starts.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    /// <summary>Cancelled when the current host quits or a new host starts: work in flight should stop.</summary>
    public static CancellationToken HostEnding => Volatile.Read(ref _hostLife).Token;

    /// <summary>Queues an action for the next frame of the current host; safe from any thread.</summary>
    public static void Post(Action action) => Post(action, Generation);

    /// <summary>
    /// Queues an action for the next frame of the host of <paramref name="generation"/> (captured when the
    /// work started); it is dropped if that host has ended meanwhile.
    /// </summary>
    public static void Post(Action action, int generation)
    {
        if (action != null) Queue.Enqueue((action, generation));
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        if (Queue.IsEmpty) return;
        int n = Queue.Count;
        int current = Generation;
        int stale = 0;
        for (int i = 0; i < n && Queue.TryDequeue(out var item); i++)
        {
            if (item.generation != current) { stale++; continue; }
            try { item.action(); } catch (Exception e) { Debug.LogException(e); }
        }
        if (stale > 0) Debug.Log($"MainThread: dropped {stale} completion(s) of an ended host");
    }

    /// <summary>A new host starts: the last one's work in flight is told to stop and its posts are dropped.</summary>
    internal static void Reset()
    {
        Interlocked.Increment(ref _generation);
        EndHost();
        Interlocked.Exchange(ref _hostLife, new CancellationTokenSource()).Dispose();
        while (Queue.TryDequeue(out _)) { }
        BindToCurrentThread();
    }

    // At quit: requests in flight abort instead of finishing into a host that is gone.
    private static void EndHost()
    {
        try { Volatile.Read(ref _hostLife).Cancel(); }
        catch (ObjectDisposedException) { }
        catch (AggregateException e) { Debug.LogException(e); }
    }

    /// <summary>Number of queued actions (tests wait for background work with it).</summary>
    public static int Pending => Queue.Count;
}
