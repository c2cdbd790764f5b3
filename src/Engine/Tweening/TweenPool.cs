namespace Engine.Tweening;

/// <summary>Killed tweens of one kind, kept for reuse so starting a tween allocates nothing in steady state.</summary>
internal static class TweenPool<T> where T : Tween, new()
{
    private const int MaxKept = 512;
    private static readonly Stack<T> Free = new();

    public static T Get() => Free.Count > 0 ? Free.Pop() : new T();

    public static void Return(T t)
    {
        t.Clear();
        if (Free.Count < MaxKept) Free.Push(t);
    }
}
