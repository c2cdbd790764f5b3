/*
 * Carries one energy store entry: a name, a price and the id of the reward it refers to.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

public class EnergyStoreRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("name")] public string Name = "";
    [JsonPropertyName("rewardId")] public int RewardId;
    [JsonPropertyName("price")] public int Price;
}
