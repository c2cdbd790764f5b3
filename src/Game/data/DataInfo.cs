using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>One message of the sync protocol, and one entry of a record's dispatch queue.</summary>
public class DataInfo
{
    /// <summary>1 means success in replies; 0 in queue entries.</summary>
    public int code;
    public string? msg;
    /// <summary>Queue entry: changed values by path. Reply: the payload.</summary>
    public Dictionary<string, JsonNode?> data = new(StringComparer.Ordinal);
}
