/*
 * Plain row whose public fields map to JSON members id and price.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

public class BagSlotPriceRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("price")] public int Price;
}
