using System.Text.Json.Serialization;
using Game.Model;

namespace Game.Data;

/// <summary>The board items in parallel columns, one position per item; member order is the stored order.</summary>
public class ItemDataColumns
{
    [JsonPropertyName("id")] public List<int> Id = new(100);
    [JsonPropertyName("state")] public List<ItemState> State = new(100);
    [JsonPropertyName("pState")] public List<ItemPlace> PState = new(100);
    [JsonPropertyName("unlockLv")] public List<int> UnlockLv = new(100);
    [JsonPropertyName("row")] public List<int> Row = new(100);
    [JsonPropertyName("col")] public List<int> Col = new(100);
    [JsonPropertyName("bubbleTimes")] public List<float> BubbleTimes = new(100);
    [JsonPropertyName("ctCount")] public List<int> CtCount = new(100);

    /// <summary>Replaces columns missing from a stored text (JSON null) with empty ones.</summary>
    internal void FillMissing()
    {
        Id ??= new(100);
        State ??= new(100);
        PState ??= new(100);
        UnlockLv ??= new(100);
        Row ??= new(100);
        Col ??= new(100);
        BubbleTimes ??= new(100);
        CtCount ??= new(100);
    }
}
