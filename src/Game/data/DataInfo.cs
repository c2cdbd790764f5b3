using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Game.Data;

/// <summary>One message of the sync protocol, and one entry of a record's dispatch queue.</summary>
public class DataInfo
{
    /// <summary>1 means success in replies; 0 in queue entries.</summary>
    [JsonPropertyName("code")] public int Code;
    [JsonPropertyName("msg")] public string? Msg;
    /// <summary>Queue entry: changed values by path. Reply: the payload.</summary>
    [JsonPropertyName("data")] public Dictionary<string, JsonNode?> Data = new(StringComparer.Ordinal);
}
