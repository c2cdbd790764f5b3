using System.Text.Json.Serialization;

namespace Game.Shell;

/// <summary>The day-cycle record kept under "KEY_GTimeCycle". Map keys carry the "d" prefix.</summary>
public class DayCycleData
{
    /// <summary>Local day of the year (1 to 366) on which the current day began.</summary>
    [JsonPropertyName("daysNewTime")] public int DaysNewTime;
    [JsonPropertyName("stateOnce")] public Dictionary<string, bool> StateOnce = new();
    [JsonPropertyName("stateEveryday")] public Dictionary<string, bool> StateEveryday = new();
    /// <summary>Up-time second at which each timer expires.</summary>
    [JsonPropertyName("timerOnce")] public Dictionary<string, int> TimerOnce = new();
    [JsonPropertyName("timerEnergy")] public Dictionary<string, DayCycle.Energy> TimerEnergy = new();
}
