namespace Game.Shell;

/// <summary>Remembers every singleton type that was created, so a fresh start can drop them all at once.</summary>
public static class Singletons
{
    static readonly object _gate = new();
    static readonly List<Action> _resets = new();

    internal static void Track(Action reset)
    {
        lock (_gate)
        {
            if (!_resets.Contains(reset))
                _resets.Add(reset);
        }
    }

    /// <summary>Drops the instance of every <see cref="Singleton{T}"/> created so far.</summary>
    public static void Reset()
    {
        Action[] all;
        lock (_gate)
            all = _resets.ToArray();
        foreach (Action r in all)
            r();
    }
}
