/*
 * Holds one tutorial lesson, with its positions as System.Numerics vectors. HandOffset is stored
 * at 100 times the size used, so 250 in the table means 2.5 units.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Game.Config;

/// <summary>One tutorial lesson.</summary>
public class LessonRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("type")] public int Type;
    /// <summary>
    /// The JSON name starts with an underscore, so the attribute is needed to match it.
    /// </summary>
    [JsonPropertyName("_desc")] public string Desc = "";
    [JsonPropertyName("paramId")] public int ParamId;
    [JsonPropertyName("targetId")] public int TargetId;
    [JsonPropertyName("msg")] public string Msg = "";
    [JsonPropertyName("msgPos")] public Vector2 MsgPos;
    /// <summary>In hundredths of a unit; divide by 100 before use.</summary>
    [JsonPropertyName("handOffset")] public Vector3 HandOffset;
}
