/*
 * Holds the player's wallet and progress fields together with their starting values. A change made
 * through most properties sets the field and then calls Save with the field's name as key, while
 * finishTeachers goes through its list wrapper. InitData assigns the fields directly, so resetting
 * to defaults saves nothing.
 */
using Game.Model;
using Game.Shell;

namespace Game.Data;

/// <summary>The persistent fields of the player record: wallet, level, tutorial and small counters.</summary>
public class IUser : DBRecord
{
    // Each kind is stored under its own key (User.items.Gold ...) by User's own hooks.
    [DBValue(DBStoreType.None, DBPutType.Remote)] public Dictionary<MyItemType, int> items = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int level;
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int mapId;
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public string name = "";
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int energeTime;
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int teacherId;
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public List<int> finishTeachers = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int adEnergyCount;

    public readonly DBList<int> FinishTeachers = new();

    public IUser()
    {
        // Passing the field through lambdas rather than as a value keeps the wrapper on the
        // current list after InitData replaces it.
        FinishTeachers.Init(() => finishTeachers, v => finishTeachers = v, () => Save(nameof(finishTeachers), finishTeachers));
        InitData();
    }

    public override void InitData()
    {
        // A fresh dictionary drops any other kinds held before; just these four have a starting
        // amount.
        items = new Dictionary<MyItemType, int>
        {
            [MyItemType.Gold] = 300,
            [MyItemType.Gems] = 100,
            [MyItemType.Star] = 0,
            [MyItemType.Energy] = 100,
        };
        level = 1;
        mapId = 1;
        name = "Guest";
        energeTime = 0;
        teacherId = 1;
        finishTeachers = new List<int>();
        // Starts at -1, not 0, so a new record differs from one whose count has come down or been
        // set to 0.
        adEnergyCount = -1;
    }

    /// <summary>
    /// Unlike the setters below, this one does not call Save; assigning here changes memory only.
    /// </summary>
    public Dictionary<MyItemType, int> Items { get => items; set => items = value; }
    public int Level { get => level; set { level = value; Save(nameof(level), value); } }
    public int MapId { get => mapId; set { mapId = value; Save(nameof(mapId), value); } }
    public string Name { get => name; set { name = value; Save(nameof(name), value); } }
    public int EnergeTime { get => energeTime; set { energeTime = value; Save(nameof(energeTime), value); } }
    public int TeacherId { get => teacherId; set { teacherId = value; Save(nameof(teacherId), value); } }
    public int AdEnergyCount { get => adEnergyCount; set { adEnergyCount = value; Save(nameof(adEnergyCount), value); } }
}
