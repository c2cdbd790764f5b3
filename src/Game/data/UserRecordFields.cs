using Game.Model;
using Game.Shell;

namespace Game.Data;

/// <summary>The persistent fields of the player record: wallet, level, tutorial and small counters.</summary>
public class UserRecordFields : RecordBase
{
#pragma warning disable IDE1006
    // The names are the save's keys and stay as they are. Not public: the game writes through the saving properties.
    // Each kind is stored under its own key (User.items.Gold ...) by User's own hooks.
    [RecordValue(RecordStoreType.None, RecordPutType.Remote)] protected Dictionary<Goods, int> items = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int level;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int mapId;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected string name = "";
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int energeTime;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int teacherId;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<int> finishTeachers = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int adEnergyCount;
#pragma warning restore IDE1006

    /// <summary>What a new player holds: above the energy cap, so the first hour spends it down before regeneration starts.</summary>
    public const int StartGold = 300, StartGems = 100, StartEnergy = 75;

    public readonly RecordList<int> FinishTeachers = new();

    public UserRecordFields()
    {
        FinishTeachers.Init(() => finishTeachers, v => finishTeachers = v, () => Save(nameof(finishTeachers), finishTeachers));
        InitData();
    }

    public override void InitData()
    {
        items = new Dictionary<Goods, int>
        {
            [Goods.Gold] = StartGold,
            [Goods.Gems] = StartGems,
            [Goods.Star] = 0,
            [Goods.Energy] = StartEnergy,
        };
        level = 1;
        mapId = 1;
        name = "Guest";
        energeTime = 0;
        teacherId = 1;
        finishTeachers = new List<int>();
        adEnergyCount = -1;
    }

    public Dictionary<Goods, int> Items { get => items; set => items = value; }
    public int Level { get => level; set { level = value; Save(nameof(level), value); } }
    public int MapId { get => mapId; set { mapId = value; Save(nameof(mapId), value); } }
    public string Name { get => name; set { name = value; Save(nameof(name), value); } }
    public int EnergeTime { get => energeTime; set { energeTime = value; Save(nameof(energeTime), value); } }
    public int TeacherId { get => teacherId; set { teacherId = value; Save(nameof(teacherId), value); } }
    public int AdEnergyCount { get => adEnergyCount; set { adEnergyCount = value; Save(nameof(adEnergyCount), value); } }
}
