namespace Game.Data;

/// <summary>Whether the store writes a field locally, and whether a wipe removes it.</summary>
public enum RecordStoreType
{
    None = 0,
    Save = 1,
    Permanent = 2,
}
