namespace Game.Shell;

/// <summary>The day-cycle record kept under "KEY_GTimeCycle". Map keys carry the "d" prefix.</summary>
public class GTimeCycleData
{
    /// <summary>Local day of the year (1 to 366) on which the current day began.</summary>
    public int daysNewTime;
    public Dictionary<string, bool> stateOnce = new();
    public Dictionary<string, bool> stateEveryday = new();
    /// <summary>Up-time second at which each timer expires.</summary>
    public Dictionary<string, int> timerOnce = new();
    public Dictionary<string, GTimeCycle.Energy> timerEnergy = new();
}
