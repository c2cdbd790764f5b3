/*
 * Boxes each value into one dictionary, where its runtime type serves as the entry's type; a set
 * replaces both.
 */
namespace Engine.Storage;

/// <summary>In-memory store for tests and for a game that could not open its save file.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _entries.ContainsKey(key);
    public string? GetString(string key) => _entries.TryGetValue(key, out var v) && v is string s ? s : null;
    /// <summary>
    /// No conversion: after SetFloat("x", 3f), GetInt("x") is null although HasKey("x") is true.
    /// </summary>
    public int? GetInt(string key) => _entries.TryGetValue(key, out var v) && v is int i ? i : null;
    public float? GetFloat(string key) => _entries.TryGetValue(key, out var v) && v is float f ? f : null;
    /// <summary>
    /// Null becomes "", otherwise HasKey would report an entry that GetString reads as missing.
    /// </summary>
    public void SetString(string key, string value) => _entries[key] = value ?? "";
    public void SetInt(string key, int value) => _entries[key] = value;
    public void SetFloat(string key, float value) => _entries[key] = value;
    public void DeleteKey(string key) => _entries.Remove(key);
    public void DeleteAll() => _entries.Clear();
    public void Flush() { }
    public void Dispose() { }

    /// <summary>
    /// A live view, not a snapshot: later sets and deletes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Entries => _entries;
}
