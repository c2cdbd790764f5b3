namespace Game.Data;

/// <summary>Whether a field's changes go to the remote service and remote data replaces it.</summary>
public enum RecordPutType
{
    Local = 0,
    Remote = 1,
}
