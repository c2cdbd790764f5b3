using Engine.Core;

namespace Game.Data;

/// <summary>Flushes the stores' pending remote changes at the end of each frame, on pause and at quit.</summary>
public class RecordFlushHost : MonoBehaviour
{
    protected override void LateUpdate() => RecordFlush.FlushAll();
    protected override void OnApplicationPause(bool pause) { if (pause) RecordFlush.FlushAll(); }
    protected override void OnApplicationQuit() => RecordFlush.FlushAll();
    protected override void OnDestroy() => RecordFlush.FlushAll();
}
