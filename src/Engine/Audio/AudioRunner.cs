namespace Engine.Audio;

/// <summary>
/// Per-frame audio upkeep. Sources ask the device for their state when needed and one-shots are
/// pruned when the next one starts, so nothing has to run per frame; only a new host resets state.
/// </summary>
internal static class AudioRunner
{
    internal static void Reset() => AudioOutput.ResetForNewHost();

    internal static void Update() { }
}
