/*
 * Holds one generator's saved state, with JSON names set apart from the C# field names; ItemData
 * keeps an array of these.
 */
using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>The persisted state of one generator of an item.</summary>
public class GeneratorData
{
    /// <summary>
    /// Starts at -1, so an unfilled entry differs from id 0.
    /// </summary>
    [JsonPropertyName("id")] public int Id = -1;
    [JsonPropertyName("storeCount")] public int StoreCount;
    [JsonPropertyName("shopCount")] public int ShopCount;
    [JsonPropertyName("isLock")] public bool IsLock;
    [JsonPropertyName("isUnlocking")] public bool IsUnlocking;
    [JsonPropertyName("runTimes")] public float RunTimes;
}
