using System.Text.Json.Serialization;

namespace Game.Model;

/// <summary>The restoration progress of one site, kept in the Ancient record.</summary>
public class SiteData
{
    [JsonPropertyName("ancientId")] public int AncientId;
    [JsonPropertyName("group")] public int Group;
    [JsonPropertyName("percent")] public int Percent;
    [JsonPropertyName("openSteps")] public List<SiteStepData> OpenSteps = new();
    [JsonPropertyName("finishSteps")] public List<int> FinishSteps = new();
    [JsonPropertyName("beforeFinishStep")] public int BeforeFinishStep = -1;

    /// <summary>
    /// Reading saved data uses this constructor: it restores the members as stored and must open
    /// no steps nor fire events, unlike making a new site.
    /// </summary>
    [JsonConstructor]
    public SiteData() { }
}
