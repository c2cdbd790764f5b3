using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>One daily store offer, kept in the StoreProduct record.</summary>
public class StoreOfferData
{
    [JsonPropertyName("index")] public int Index;
    [JsonPropertyName("productId")] public int ProductId;
    [JsonPropertyName("count")] public int Count;
    [JsonPropertyName("goldPrice")] public int GoldPrice;
    [JsonPropertyName("useGems")] public bool UseGems;
}
