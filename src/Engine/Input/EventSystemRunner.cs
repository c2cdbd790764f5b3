namespace Engine.EventSystems;

/// <summary>Turns the frame's pointer and key state into UI events (placeholder until the input module lands).</summary>
internal static class EventSystemRunner
{
    internal static void Reset() { }
    internal static void Process(EngineHost host) { }
}
