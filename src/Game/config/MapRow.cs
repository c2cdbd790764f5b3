using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>One board row of a start layout; each colN is "productId,state[,unlockLv]" or empty.</summary>
public class MapRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("map")] public int Map;
    [JsonPropertyName("row")] public int Row;
    [JsonPropertyName("col0")] public string Col0 = "";
    [JsonPropertyName("col1")] public string Col1 = "";
    [JsonPropertyName("col2")] public string Col2 = "";
    [JsonPropertyName("col3")] public string Col3 = "";
    [JsonPropertyName("col4")] public string Col4 = "";
    [JsonPropertyName("col5")] public string Col5 = "";
    [JsonPropertyName("col6")] public string Col6 = "";

    /// <summary>The cell text of column <paramref name="col"/> (0..6); empty outside that range.</summary>
    public string GetCol(int col) => col switch
    {
        0 => Col0,
        1 => Col1,
        2 => Col2,
        3 => Col3,
        4 => Col4,
        5 => Col5,
        6 => Col6,
        _ => "",
    };
}
