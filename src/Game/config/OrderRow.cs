/*
 * Describes one scripted order by day, role id and role level, with the products kept as unparsed
 * text and the reward as an id.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A scripted order for one day of play.</summary>
public class OrderRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("day")] public int Day;
    [JsonPropertyName("roleId")] public int RoleId;
    [JsonPropertyName("roleLv")] public int RoleLv;
    [JsonPropertyName("products")] public string Products = "";
    [JsonPropertyName("rewardID")] public int RewardID;
}
