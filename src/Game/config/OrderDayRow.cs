/*
 * Ties a day number to a role count, under its own id.
 */
using System.Text.Json.Serialization;

namespace Game.Config;

public class OrderDayRow
{
    [JsonPropertyName("id")] public int Id;
    [JsonPropertyName("day")] public int Day;
    [JsonPropertyName("roleCount")] public int RoleCount;
}
