using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>One item a generator makes.</summary>
public class ItemBirthData
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("state")] public ItemState State;
}
