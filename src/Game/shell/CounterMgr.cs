namespace Game.Shell;

/// <summary>
/// Keyed join counters: Create, Add once per job started, Del in each job's completion, Finish once
/// all are started. The callback runs exactly once, in Finish or in the last Del. An empty key means
/// the most recently generated one.
/// </summary>
public static class CounterMgr
{
    static readonly Dictionary<string, StructCounterOne> _stream = new();
    static int _sign;

    static string resolve(string key) => string.IsNullOrEmpty(key) ? _sign.ToString() : key;

    /// <summary>A counter under a newly generated key; returns the key.</summary>
    public static string Create(Action func, bool destroy = true)
    {
        _sign++;
        string key = _sign.ToString();
        Create(func, key, destroy);
        return key;
    }

    public static StructCounterOne Create(Action func, string key, bool destroy = true)
    {
        if (!_stream.TryGetValue(key, out StructCounterOne c))
        {
            c = new StructCounterOne();
            _stream[key] = c;
        }
        c.func = func;
        c.count = 0;
        c.destroy = destroy;
        return c;
    }

    public static void Add(string key = "")
    {
        if (_stream.TryGetValue(resolve(key), out StructCounterOne c))
            c.count++;
    }

    public static void Del(string key = "")
    {
        string k = resolve(key);
        if (!_stream.TryGetValue(k, out StructCounterOne c))
            return;
        c.count--;
        if (c.count != 0)
            return;
        if (c.destroy)
            _stream.Remove(k);
        c.func?.Invoke();
    }

    /// <summary>True, having run the callback, when no job is outstanding.</summary>
    public static bool Finish(string key = "")
    {
        string k = resolve(key);
        if (!_stream.TryGetValue(k, out StructCounterOne c) || c.count != 0)
            return false;
        c.func?.Invoke();
        if (c.destroy)
            _stream.Remove(k);
        return true;
    }

    public static int Count(string key = "") => _stream.TryGetValue(resolve(key), out StructCounterOne c) ? c.count : 0;

    public static void Init(string key)
    {
        if (key != null && _stream.TryGetValue(key, out StructCounterOne c))
            c.count = 0;
    }

    public static void Clear(string key = "") => _stream.Remove(resolve(key));

    public static void Reset()
    {
        _stream.Clear();
        _sign = 0;
    }
}
