namespace Game.Shell;

/// <summary>Unix time stamps on the engine's clock seam.</summary>
public static class UtcTime
{
    public static readonly DateTime Time1970 = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds since 1970-01-01 UTC, rounded half to even.</summary>
    public static long GetTimeStamp() =>
        (long)Math.Round((Engine.Core.SystemClocks.UtcNow - Time1970).TotalSeconds, MidpointRounding.ToEven);

    /// <summary>The local date-time of a Unix time stamp, at the clock's current offset from UTC.</summary>
    public static DateTime ConvertToDateTime(long timeStamp)
    {
        // The offset comes from the clock seam (not the OS time zone) so tests with a manual clock agree.
        double offsetMinutes = Math.Round((Engine.Core.SystemClocks.LocalNow - Engine.Core.SystemClocks.UtcNow).TotalMinutes);
        DateTime local = Time1970.AddMinutes(offsetMinutes).AddSeconds(timeStamp);
        return DateTime.SpecifyKind(local, DateTimeKind.Local);
    }
}
