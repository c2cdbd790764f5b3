using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work finished on other threads (HTTP, file, rasterising) comes back here and runs on the frame
/// thread at the start of the next frame, so game code never sees a second thread.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        if (action != null) Queue.Enqueue(action);
    }

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal static void Drain()
    {
        if (Queue.IsEmpty) return;
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++)
        {
            try { a(); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        while (Queue.TryDequeue(out _)) { }
        BindToCurrentThread();
    }

    /// <summary>Number of queued actions (tests wait for background work with it).</summary>
    public static int Pending => Queue.Count;
}
