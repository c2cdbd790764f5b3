using System.Text.Json.Serialization;

namespace Game.Shell;

/// <summary>One join counter: <see cref="Func"/> fires when <see cref="Count"/> outstanding jobs are done.</summary>
public class JoinCounter
{
    // Fields left at null! are set by whoever makes the counter.
    [JsonPropertyName("func")] public Action Func = null!;
    [JsonPropertyName("count")] public int Count;
    /// <summary>Remove the counter from the registry when it completes.</summary>
    [JsonPropertyName("destroy")] public bool Destroy;
}
