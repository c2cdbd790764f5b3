/*
 * Holds one entry of SiteData.OpenSteps, with JSON names that stay put if a C# field is renamed.
 */
using System.Text.Json.Serialization;

namespace Game.Model;

public class SiteStepData
{
    [JsonPropertyName("state")] public SiteBuildState State = SiteBuildState.NotStart;
    [JsonPropertyName("ancientId")] public int AncientId;
    [JsonPropertyName("step")] public int Step;
}
