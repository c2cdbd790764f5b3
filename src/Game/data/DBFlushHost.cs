using Engine;

namespace Game.Data;

/// <summary>Flushes the stores' pending remote changes at the end of each frame, on pause and at quit.</summary>
public class DBFlushHost : MonoBehaviour
{
    protected override void LateUpdate() => DBFlush.flushAll();
    protected override void OnApplicationPause(bool pause) { if (pause) DBFlush.flushAll(); }
    protected override void OnApplicationQuit() => DBFlush.flushAll();
    protected override void OnDestroy() => DBFlush.flushAll();
}
