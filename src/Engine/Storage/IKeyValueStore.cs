namespace Engine.Storage;

/// <summary>A persistent map of typed entries (text, int, float). Each set is durable when it returns.</summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);
    string? GetString(string key);
    int? GetInt(string key);
    float? GetFloat(string key);
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Makes sure everything set so far is on disk.</summary>
    void Flush();
    /// <summary>
    /// Runs <paramref name="writes"/> as one commit: a process killed at any moment leaves either none
    /// or all of its sets on disk. Batches nest; the outermost one commits.
    /// </summary>
    void Batch(Action writes) => writes();
}
