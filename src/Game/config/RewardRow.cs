using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A reward bundle: wallet items ("type,amount|...") and item ids ("id|id").</summary>
public class RewardRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("items")] public string Items = "";
    [JsonPropertyName("products")] public string Products = "";
}
