using Engine.Storage;

namespace Game.Tests.board;

/// <summary>
/// A save that can be killed like the process holding it: every set outside a batch and every outer
/// batch is one commit to "disk"; after <see cref="Kill"/> (or the commit given to
/// <see cref="KillAfterCommits"/>) the disk no longer changes, while the dying game goes on writing to
/// its memory copy. <see cref="Survivor"/> is what a restart finds.
/// </summary>
public sealed class KillableStore : IKeyValueStore
{
    readonly MemoryKeyValueStore _live = new();
    readonly Dictionary<string, object> _disk = new(StringComparer.Ordinal);
    readonly List<(string key, object value)> _open = new();
    int _depth;
    int _killAt = -1;

    public KillableStore(IReadOnlyDictionary<string, object> from = null)
    {
        if (from == null) return;
        foreach (var kv in from)
        {
            _disk[kv.Key] = kv.Value;
            switch (kv.Value)
            {
                case string s: _live.SetString(kv.Key, s); break;
                case int i: _live.SetInt(kv.Key, i); break;
                case float f: _live.SetFloat(kv.Key, f); break;
            }
        }
    }

    public bool Killed { get; private set; }
    /// <summary>Commits that reached the disk so far.</summary>
    public int Commits { get; private set; }

    public void Kill() => Killed = true;

    /// <summary>The disk freezes once <paramref name="n"/> more commits have landed (0: now).</summary>
    public void KillAfterCommits(int n)
    {
        if (n <= 0) Kill();
        else _killAt = Commits + n;
    }

    /// <summary>A fresh store holding exactly what reached the disk.</summary>
    public KillableStore Survivor() => new(_disk);

    void write(string key, object value)
    {
        if (_depth > 0)
        {
            _open.Add((key, value));
            return;
        }
        commit(new[] { (key, value) });
    }

    void commit(IEnumerable<(string key, object value)> sets)
    {
        if (Killed) return;
        foreach (var (key, value) in sets)
        {
            if (value == null) _disk.Remove(key);
            else _disk[key] = value;
        }
        Commits++;
        if (_killAt > 0 && Commits >= _killAt) Killed = true;
    }

    public void Batch(Action writes)
    {
        _depth++;
        try { writes(); }
        catch
        {
            // A failed batch never reaches the disk.
            if (_depth == 1) _open.Clear();
            throw;
        }
        finally { _depth--; }
        if (_depth > 0 || _open.Count == 0) return;
        var sets = _open.ToArray();
        _open.Clear();
        commit(sets);
    }

    public bool HasKey(string key) => _live.HasKey(key);
    public string GetString(string key) => _live.GetString(key);
    public int? GetInt(string key) => _live.GetInt(key);
    public float? GetFloat(string key) => _live.GetFloat(key);
    public void SetString(string key, string value) { _live.SetString(key, value); write(key, value ?? ""); }
    public void SetInt(string key, int value) { _live.SetInt(key, value); write(key, value); }
    public void SetFloat(string key, float value) { _live.SetFloat(key, value); write(key, value); }
    public void DeleteKey(string key) { _live.DeleteKey(key); write(key, null); }
    public void DeleteAll() { _live.DeleteAll(); if (!Killed) _disk.Clear(); }
    public void Flush() { }
    public void Dispose() { }
}
