using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of the restoration record.</summary>
public class SiteRecordFields : RecordBase
{
#pragma warning disable IDE1006
    // The names are the save's keys and stay as they are. Not public: the game writes through the saving properties.
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected Dictionary<string, SiteData> ancientData = new();
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int curAncientId;
    [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int finishTaskId;
#pragma warning restore IDE1006

    public SiteRecordFields() => InitData();

    public override void InitData()
    {
        ancientData = new Dictionary<string, SiteData>();
        curAncientId = 1;
        finishTaskId = -1;
    }

    public Dictionary<string, SiteData> AncientData { get => ancientData; set { ancientData = value; Save(nameof(ancientData), value); } }
    public int CurAncientId { get => curAncientId; set { curAncientId = value; Save(nameof(curAncientId), value); } }
    public int FinishTaskId { get => finishTaskId; set { finishTaskId = value; Save(nameof(finishTaskId), value); } }

    public void SetAncientData(string key, SiteData value)
    {
        ancientData[key] = value;
        Save(nameof(ancientData) + "." + key, value);
    }
}
