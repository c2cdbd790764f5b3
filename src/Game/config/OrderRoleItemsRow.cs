using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>What a customer of a given level may ask for in a random order.</summary>
public class OrderRoleItemsRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("roleLv")] public int RoleLv;
    [JsonPropertyName("roleId")] public int RoleId;
    [JsonPropertyName("products")] public string Products = "";
}
