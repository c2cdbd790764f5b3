using Engine.Storage;

namespace Engine.Storage;

/// <summary>
/// The game's key-value store. An entry has one type; reading it as another type gives the default,
/// as the platform store does.
/// </summary>
public static class PlayerPrefs
{
    private static IKeyValueStore _store = new MemoryKeyValueStore();

    /// <summary>The store behind the facade; the host opens the SQLite file of the data folder.</summary>
    public static IKeyValueStore Store
    {
        get => _store;
        set => _store = value ?? new MemoryKeyValueStore();
    }

    public static bool HasKey(string key) => _store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key) ?? defaultValue;
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key) ?? defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key) ?? defaultValue;
    public static void SetString(string key, string value) => _store.SetString(key, value ?? "");
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static void Save() => _store.Flush();
    /// <summary>Several sets that must land together (a payment and what it buys).</summary>
    public static void Batch(Action writes) => _store.Batch(writes);
}
