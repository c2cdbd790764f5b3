using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>The persisted description of one item; saved as columns of the Products record.</summary>
public class ItemData
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("state")] public ItemState State;
    [JsonPropertyName("pState")] public ItemPlace PState;
    [JsonPropertyName("unlockLv")] public int UnlockLv;
    [JsonPropertyName("row")] public int Row = -1;
    [JsonPropertyName("col")] public int Col = -1;
    [JsonPropertyName("bubbleTimes")] public float BubbleTimes;
    [JsonPropertyName("pcDatas")] public GeneratorData[]? PcDatas;
}
