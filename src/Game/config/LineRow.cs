using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A merge chain: <see cref="Products"/> lists the line's ids in level order.</summary>
public class LineRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("name")] public string Name = "";
    [JsonPropertyName("type")] public int Type;
    [JsonPropertyName("products")] public string Products = "";
}
