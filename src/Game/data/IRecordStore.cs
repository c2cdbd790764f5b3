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

    /// <summary>Changed values waiting in the queue (the entry being posted included), counted by path.</summary>
    public abstract int QueuedCount { get; }

    /// <summary>Empties the queue, in memory and in storage: its changes stay local only.</summary>
    public abstract void DropQueue();

    /// <summary>
    /// Whether loading <paramref name="sbody"/> (the remote record, with this store's queue laid over it)
    /// would change any synced field of the live record.
    /// </summary>
    public abstract bool RemoteDiffers(string sbody);

    /// <summary>A new record with its defaults and, when given, the remote record's values (the queue left out).</summary>
    public abstract object ReadCopy(string? sbody);

    /// <summary>
    /// Posts the queue now, entry by entry, through <paramref name="post"/> (the entry's body; true when the
    /// service took it), removing each posted entry; stops at the first refusal. Returns how many were posted.
    /// </summary>
    public abstract int PostQueueNow(Func<string, bool> post);

    /// <summary>Saves one field or one map entry (a dotted path) by the field's flags.</summary>
    public abstract void Save(string key, object? value);
    /// <summary>Writes locally and queues remotely whatever the flags say.</summary>
    public abstract void SaveForced(string key, object? value);
}
