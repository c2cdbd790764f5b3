namespace Game.Data;

/// <summary>
/// Base of the five player records: the back-link to the record's store and the whole-record hooks a
/// record may add after the generic ones.
/// </summary>
public abstract class RecordBase
{
    /// <summary>The record's store; set once the store is created. Setters save through it.</summary>
    public IRecordStore? Ass;

    /// <summary>Restores the defaults in memory; writes nothing.</summary>
    public virtual void InitData() { }
    public virtual void ReadLocalData() { }
    public virtual void WriteLocalData() { }
    public virtual void DelLocalData() { }

    protected void Save(string key, object? value) => Ass?.Save(key, value);
    protected void SaveForced(string key, object? value) => Ass?.SaveForced(key, value);
}
