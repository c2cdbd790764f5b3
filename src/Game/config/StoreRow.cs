/*
 * Holds one row of Json/cfbt_stores for Tables.StoreOffers; usd must be finite and within 0 to
 * 10,000, and rewardId must exist when showType is 1.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A money-store offer (gem packs).</summary>
public class StoreRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("productIds")] public string ProductIds = "";
    [JsonPropertyName("showType")] public int ShowType;
    [JsonPropertyName("name")] public string Name = "";
    [JsonPropertyName("discount")] public int Discount;
    [JsonPropertyName("rewardId")] public int RewardId;
    [JsonPropertyName("usd")] public float Usd;
}
