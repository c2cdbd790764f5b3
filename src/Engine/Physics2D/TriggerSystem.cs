namespace Engine.Physics2D;

/// <summary>Finds trigger overlaps that began or ended this frame and sends the notices (placeholder).</summary>
internal static class TriggerSystem
{
    internal static void Reset() { }
    internal static void Process() { }
}
