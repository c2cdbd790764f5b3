using System.Text.Json.Serialization;
namespace Game.Data;

/// <summary>The untyped face of a record store, as the sync service holds it.</summary>
public abstract class IRecordStore
{
    /// <summary>The record name: the prefix of every key of the record.</summary>
    [JsonPropertyName("sDBName")] public string SDBName = "";

    public abstract Type GetClsType();
    public abstract object GetData();
    public abstract void UploadDataAllToRemote();
    public abstract void SetData(object data);
    public abstract void InitData();
    public abstract void ReadLocalData();
    public abstract void DelLocalData();
    public abstract void WriteLocalData();
    public abstract void ReadRemoteData(string sbody);

    /// <summary>
    /// Reads the remote record like <see cref="ReadRemoteData"/> but changes nothing yet: the returned action
    /// applies it. Throws when the remote text cannot be read, so a failed load changes no record.
    /// </summary>
    public abstract Action PrepareRemoteData(string sbody);
    public abstract string GetRemoteDataToString(string sbody);
    public abstract void InitQueueDispatch(string _userid);
    public abstract void DequeueEanble();
    public abstract void DequeueDisable();

    /// <summary>Saves one field or one map entry (a dotted path) by the field's flags.</summary>
    public abstract void Save(string key, object? value);
    /// <summary>Writes locally and queues remotely whatever the flags say.</summary>
    public abstract void SaveForced(string key, object? value);

    /// <summary>A fresh record object with its defaults.</summary>
    public object Create() => Activator.CreateInstance(GetClsType())!;
}
