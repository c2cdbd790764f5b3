using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Core;

/// <summary>The three clocks the game reads: device up-time, UTC wall time and local wall time.</summary>
public interface IClockSource
{
    /// <summary>Milliseconds since the machine booted, counting sleep; never goes back.</summary>
    long UptimeMilliseconds { get; }
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}

/// <summary>The seam every time reading goes through, so tests can set the clocks by hand.</summary>
public static class SystemClocks
{
    public static IClockSource Source { get; set; } = new RealClockSource();

    public static long UptimeMilliseconds => Source.UptimeMilliseconds;
    public static DateTime UtcNow => Source.UtcNow;
    public static DateTime LocalNow => Source.LocalNow;
}

/// <summary>Real clocks. Up-time is CLOCK_BOOTTIME on Linux (counts suspend); elsewhere the OS tick count.</summary>
public sealed class RealClockSource : IClockSource
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long tv_sec; public long tv_nsec; }

    [DllImport("libc", SetLastError = true)]
    private static extern int clock_gettime(int clockId, out Timespec ts);

    private const int CLOCK_BOOTTIME = 7;
    private static readonly bool HasBootTime = ProbeBootTime();

    private static bool ProbeBootTime()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return clock_gettime(CLOCK_BOOTTIME, out _) == 0; }
        catch { return false; }
    }

    public long UptimeMilliseconds
    {
        get
        {
            if (HasBootTime && clock_gettime(CLOCK_BOOTTIME, out var ts) == 0)
                return ts.tv_sec * 1000 + ts.tv_nsec / 1_000_000;
            // Environment.TickCount64 counts sleep on Windows and macOS.
            return Environment.TickCount64;
        }
    }

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>
/// Hand-driven clocks for tests and replays. The host advances it with every frame when
/// <see cref="FollowFrames"/> is set; <see cref="Advance"/> models time away (a pause, a night).
/// </summary>
public sealed class ManualClockSource : IClockSource
{
    private double _uptimeMs;
    private DateTime _utc;
    private TimeSpan _localOffset;

    public ManualClockSource(DateTime? startUtc = null, TimeSpan? localOffset = null, long uptimeMs = 3_600_000)
    {
        _utc = DateTime.SpecifyKind(startUtc ?? new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc);
        _localOffset = localOffset ?? TimeSpan.Zero;
        _uptimeMs = uptimeMs;
    }

    public bool FollowFrames { get; set; } = true;

    public long UptimeMilliseconds => (long)_uptimeMs;
    public DateTime UtcNow => _utc;
    public DateTime LocalNow => DateTime.SpecifyKind(_utc + _localOffset, DateTimeKind.Local);

    public TimeSpan LocalOffset { get => _localOffset; set => _localOffset = value; }

    /// <summary>Moves all three clocks forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        _uptimeMs += seconds * 1000.0;
        _utc = _utc.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Sets the wall clocks (the player changing the system time); up-time is untouched.</summary>
    public void SetUtc(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    /// <summary>Sets local wall time by moving UTC (keeps the offset).</summary>
    public void SetLocal(DateTime local) => _utc = DateTime.SpecifyKind(local - _localOffset, DateTimeKind.Utc);

    /// <summary>A reboot: up-time starts again near zero, wall time goes on.</summary>
    public void Reboot(long uptimeMs = 10_000) => _uptimeMs = uptimeMs;
}

internal static class StopwatchTime
{
    private static readonly long Start = Stopwatch.GetTimestamp();
    public static double Seconds => (Stopwatch.GetTimestamp() - Start) / (double)Stopwatch.Frequency;
}
