using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>One building step of a site; the steps of a group open together.</summary>
public class SiteStepRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("ancientId")] public int AncientId;
    [JsonPropertyName("name")] public string Name = "";
    [JsonPropertyName("group")] public int Group;
    [JsonPropertyName("step")] public int Step;
    [JsonPropertyName("nextGroup")] public int NextGroup;
    [JsonPropertyName("exp")] public int Exp;
    [JsonPropertyName("costGold")] public int CostGold;
    [JsonPropertyName("percent")] public int Percent;
}
