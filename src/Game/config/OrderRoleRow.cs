using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A band of player levels and the customer-level offset drawn for it.</summary>
public class OrderRoleRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("levelMin")] public int LevelMin;
    [JsonPropertyName("levelMax")] public int LevelMax;
    [JsonPropertyName("roleLvRange")] public string RoleLvRange = "";
}
