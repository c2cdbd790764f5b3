/*
 * Holds the record's values as flagged fields, with properties whose setters assign the field and
 * then save it under the field's name.
 */
using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of the restoration record.</summary>
public class IAncient : DBRecord
{
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public Dictionary<string, AncientData> ancientData = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int curAncientId;
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int finishTaskId;

    public IAncient() => InitData();

    /// <summary>
    /// Assigns the fields, not the properties, so restoring defaults calls no Save.
    /// </summary>
    public override void InitData()
    {
        ancientData = new Dictionary<string, AncientData>();
        curAncientId = 1;
        finishTaskId = -1;
    }

    public Dictionary<string, AncientData> AncientData { get => ancientData; set { ancientData = value; Save(nameof(ancientData), value); } }
    public int CurAncientId { get => curAncientId; set { curAncientId = value; Save(nameof(curAncientId), value); } }
    public int FinishTaskId { get => finishTaskId; set { finishTaskId = value; Save(nameof(finishTaskId), value); } }

    /// <summary>
    /// Saves one entry under a dotted path, such as "ancientData.3" for key "3"; changing the
    /// dictionary directly saves nothing.
    /// </summary>
    public void SetAncientData(string key, AncientData value)
    {
        ancientData[key] = value;
        Save(nameof(ancientData) + "." + key, value);
    }
}
