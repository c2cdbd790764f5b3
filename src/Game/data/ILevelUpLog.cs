namespace Game.Data;

/// <summary>
/// Where a level-up is logged (the analytics, above the records). The boot hands it in
/// (<see cref="UserRecord.LevelUpLog"/>); until then a level-up is logged nowhere.
/// </summary>
public interface ILevelUpLog
{
    /// <summary>The player reached <paramref name="level"/> on day <paramref name="day"/>.</summary>
    void LevelUp(int day, int level);
}

public sealed class NoLevelUpLog : ILevelUpLog
{
    public static readonly NoLevelUpLog Instance = new();
    public void LevelUp(int day, int level) { }
}
