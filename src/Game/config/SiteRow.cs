/*
 * Holds one row of Json/cf_ancients for Tables.Sites; TableChecks wants a step in every group from
 * 1 to maxGroup.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>A restoration site; keyed by <see cref="AncientId"/>.</summary>
public class SiteRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("ancientId")] public int AncientId;
    [JsonPropertyName("maxGroup")] public int MaxGroup;
    [JsonPropertyName("maxStep")] public int MaxStep;
    [JsonPropertyName("name")] public string Name = "";
}
