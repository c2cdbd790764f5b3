using Engine.Backend;
using Engine.Storage;

namespace Engine.Core;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Options hand the backend to the host, which disposes it.")]
public sealed class EngineOptions
{
    public IBackend Backend = new HeadlessBackend();
    public WindowOptions Window = new();

    /// <summary>The player's data folder; created if missing.</summary>
    public string DataPath = Path.Combine(Path.GetTempPath(), "sunmarket-" + Environment.ProcessId);

    public string Version = "1.0.0";

    /// <summary>Clocks; null means the real ones.</summary>
    public IClockSource? Clock;

    /// <summary>Seed of the engine's random generator; null means time-based.</summary>
    public int? Seed;

    /// <summary>The key-value store; null means in memory. The host disposes it on shutdown.</summary>
    public IKeyValueStore? Store;

    public Color ClearColor = new(0.12f, 0.16f, 0.22f, 1f);

    /// <summary>
    /// With a window that skips still frames: how long an idle frame may wait for input before the engine
    /// steps anyway (timers, countdown labels). Under the 0.1 s cap of a frame's time step, so no time is lost.
    /// </summary>
    public double IdleStepSeconds = 0.08;

    /// <summary>
    /// With a window that skips still frames: endless motion (a looping pulse, sway or glow) rests this long after
    /// the last input, or after it started if that was later: it finishes the cycle it is in and holds until the
    /// player moves the pointer, presses or types. 0 keeps it moving for ever.
    /// </summary>
    public double AmbientRestSeconds = 10;
}
