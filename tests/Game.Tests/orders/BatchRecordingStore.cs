/*
 * Wraps a MemoryKeyValueStore and, while Recording is on, sorts writes by whether a Batch call is
 * running. The setters and DeleteKey go through note before they reach the inner store; reads pass
 * straight on. A test calls Start just before the operation, sets Recording to false after it and
 * then reads the counts.
 */
using Engine.Storage;

namespace Game.Tests.orders;

/// <summary>
/// A memory store that notes which sets happen outside a batch: an operation that must land in one
/// write shows up here as stray sets.
/// </summary>
public sealed class BatchRecordingStore : IKeyValueStore
{
    readonly MemoryKeyValueStore _inner = new();
    /// <summary>
    /// Number of Batch calls now running inside one another; zero means a write is stray.
    /// </summary>
    int _depth;

    public bool Recording;
    public List<string> SetsOutsideBatch { get; } = new();
    public int Batches { get; private set; }
    public int SetsInsideBatch { get; private set; }

    public void Start()
    {
        Recording = true;
        SetsOutsideBatch.Clear();
        Batches = 0;
        SetsInsideBatch = 0;
    }

    void note(string key)
    {
        if (!Recording) return;
        if (_depth > 0) SetsInsideBatch++;
        else SetsOutsideBatch.Add(key);
    }

    public void Batch(Action writes)
    {
        // Only the outermost call counts: a Batch inside a Batch leaves Batches at 1.
        if (_depth == 0 && Recording) Batches++;
        _depth++;
        // The finally lowers the depth even when writes throws; otherwise later stray sets would
        // count as batched.
        try { writes(); }
        finally { _depth--; }
    }

    public bool HasKey(string key) => _inner.HasKey(key);
    public string GetString(string key) => _inner.GetString(key);
    public int? GetInt(string key) => _inner.GetInt(key);
    public float? GetFloat(string key) => _inner.GetFloat(key);
    public void SetString(string key, string value) { note(key); _inner.SetString(key, value); }
    public void SetInt(string key, int value) { note(key); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { note(key); _inner.SetFloat(key, value); }
    public void DeleteKey(string key) { note(key); _inner.DeleteKey(key); }
    public void DeleteAll() => _inner.DeleteAll();
    public void Flush() { }
    public void Dispose() { }
}
