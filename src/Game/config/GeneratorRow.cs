/*
 * Carries the settings of one generator as plain data with no logic. The attribute strings are the
 * JSON member names, so a C# field can be renamed freely, but changing its string breaks the match
 * with the table.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A generator carried by an item.</summary>
public class GeneratorRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("storageCount")] public int StorageCount;
    [JsonPropertyName("type")] public int Type;
    /// <summary>
    /// Kept as raw text; this class neither splits nor checks it.
    /// </summary>
    [JsonPropertyName("products")] public string Products = "";
    [JsonPropertyName("clickPopCount")] public int ClickPopCount;
    [JsonPropertyName("clickCostEnergy")] public int ClickCostEnergy;
    [JsonPropertyName("createCD")] public int CreateCD;
    [JsonPropertyName("createCount")] public int CreateCount;
    [JsonPropertyName("fillCD")] public int FillCD;
    [JsonPropertyName("fillCount")] public int FillCount;
    [JsonPropertyName("boxCD")] public int BoxCD;
    [JsonPropertyName("destroyToProduct")] public int DestroyToProduct;
}
