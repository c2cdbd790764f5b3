namespace Game.Shell;

/// <summary>
/// The device up-time: counts while the device sleeps and cannot be set by the player, so durations
/// that must survive pauses and restarts are measured on it.
/// </summary>
public static class SuperTimer
{
    /// <summary>Whole seconds since the device booted.</summary>
    public static int GetDeviceRunTime()
    {
        long ms = Engine.Core.SystemClocks.UptimeMilliseconds;
        // Single precision on purpose: every stored expiry was computed this way.
        return (int)MathF.Floor(ms * 0.001f);
    }
}
