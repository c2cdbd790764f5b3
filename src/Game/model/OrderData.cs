/*
 * Carries one order as plain data; StoreProductModel reads the wanted item ids from it to widen
 * the daily offer pool.
 */
using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>One order; the field names and their order are the stored JSON members.</summary>
public class OrderData
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("roleId")] public int RoleId;
    [JsonPropertyName("roleLv")] public int RoleLv;
    /// <summary>
    /// Empty rather than null by default, so loops over a new order's products need no null check.
    /// </summary>
    [JsonPropertyName("products")] public int[] Products = Array.Empty<int>();
    [JsonPropertyName("_rewardId")] public int RewardId;
    [JsonPropertyName("rewardGold")] public int RewardGold;
    [JsonPropertyName("rewardProductCount")] public int RewardProductCount;
    [JsonPropertyName("rewardProduct")] public int RewardProduct = -1;
    [JsonPropertyName("type")] public OrderType Type = OrderType.Product;
}
