using System.Globalization;

namespace Game.Shell;

/// <summary>
/// Keyed join counters: Create, Add once per job started, Del in each job's completion, Finish once
/// all are started. The callback runs exactly once, in Finish or in the last Del. An empty key means
/// the most recently generated one.
/// </summary>
public static class Counters
{
    static readonly Dictionary<string, JoinCounter> _stream = new();
    static int _sign;

    static string Resolve(string key) => string.IsNullOrEmpty(key) ? _sign.ToString(CultureInfo.InvariantCulture) : key;

    /// <summary>A counter under a newly generated key; returns the key.</summary>
    public static string Create(Action func, bool destroy = true)
    {
        _sign++;
        string key = _sign.ToString(CultureInfo.InvariantCulture);
        Create(func, key, destroy);
        return key;
    }

    public static JoinCounter Create(Action func, string key, bool destroy = true)
    {
        if (!_stream.TryGetValue(key, out JoinCounter? c))
        {
            c = new JoinCounter();
            _stream[key] = c;
        }
        c.Func = func;
        c.Count = 0;
        c.Destroy = destroy;
        return c;
    }

    public static void Add(string key = "")
    {
        if (_stream.TryGetValue(Resolve(key), out JoinCounter? c))
            c.Count++;
    }

    public static void Del(string key = "")
    {
        string k = Resolve(key);
        if (!_stream.TryGetValue(k, out JoinCounter? c))
            return;
        c.Count--;
        if (c.Count != 0)
            return;
        if (c.Destroy)
            _stream.Remove(k);
        c.Func?.Invoke();
    }

    /// <summary>True, having run the callback, when no job is outstanding.</summary>
    public static bool Finish(string key = "")
    {
        string k = Resolve(key);
        if (!_stream.TryGetValue(k, out JoinCounter? c) || c.Count != 0)
            return false;
        c.Func?.Invoke();
        if (c.Destroy)
            _stream.Remove(k);
        return true;
    }

    public static int Count(string key = "") => _stream.TryGetValue(Resolve(key), out JoinCounter? c) ? c.Count : 0;

    [GameReset]
    public static void Reset()
    {
        _stream.Clear();
        _sign = 0;
    }
}
