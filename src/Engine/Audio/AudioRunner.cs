namespace Engine.Audio;

/// <summary>Per-frame audio upkeep (finished one-shots, source state); placeholder until audio lands.</summary>
internal static class AudioRunner
{
    internal static void Reset() { }
    internal static void Update() { }
}
