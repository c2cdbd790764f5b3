using System.Text.Json.Serialization;

namespace Game.Data;

/// <summary>
/// The generators of all items in parallel columns, in item order: item k owns ctCount[k] consecutive
/// positions.
/// </summary>
public class GeneratorDataColumns
{
    [JsonPropertyName("id")] public List<int> Id = new(100);
    [JsonPropertyName("storeCount")] public List<int> StoreCount = new(100);
    [JsonPropertyName("shopCount")] public List<int> ShopCount = new(100);
    [JsonPropertyName("isLock")] public List<bool> IsLock = new(100);
    [JsonPropertyName("isUnlocking")] public List<bool> IsUnlocking = new(100);
    [JsonPropertyName("runTimes")] public List<float> RunTimes = new(100);

    internal void FillMissing()
    {
        Id ??= new(100);
        StoreCount ??= new(100);
        ShopCount ??= new(100);
        IsLock ??= new(100);
        IsUnlocking ??= new(100);
        RunTimes ??= new(100);
    }
}
