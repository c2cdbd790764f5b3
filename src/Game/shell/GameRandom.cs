namespace Game.Shell;

/// <summary>The generator behind the list helpers: one per process, time-seeded on first use.</summary>
public static class GameRandom
{
    static Random? _random;

    /// <summary>Uniform with 0 &lt;= value &lt; <paramref name="max"/>; 0 when <paramref name="max"/> &lt;= 0.</summary>
    public static int Random(int max)
    {
        if (max <= 0)
            return 0;
        _random ??= new Random(Environment.TickCount);
        return _random.Next(max);
    }

    /// <summary>Reseeds (tests that want repeatable shuffles); null means time-based again.</summary>
    public static void Reset(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : null;

    [GameReset]
    static void Forget() => Reset();
}
