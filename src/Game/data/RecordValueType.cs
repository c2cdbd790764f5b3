/*
 * Tells RecordStore whether a field is written locally, survives a wipe and is queued for the
 * remote service.
 */
using System.Text.Json.Serialization;

namespace Game.Data;

/// <summary>The two flags of a persistent field.</summary>
public sealed class RecordValueType
{
    [JsonPropertyName("kStore")] public RecordStoreType KStore = RecordStoreType.Save;
    [JsonPropertyName("kPut")] public RecordPutType KPut = RecordPutType.Remote;

    /// <summary>
    /// Keeps the initialisers: stored locally, removed by a wipe, synced.
    /// </summary>
    public RecordValueType() { }

    public RecordValueType(RecordStoreType store, RecordPutType put)
    {
        KStore = store;
        KPut = put;
    }
}
