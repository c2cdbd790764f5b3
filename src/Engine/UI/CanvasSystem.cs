namespace Engine.UI;

/// <summary>Lays out and draws every canvas in sort order (placeholder until the UI lands).</summary>
internal static class CanvasSystem
{
    internal static void Reset() { }
    internal static void Layout() { }
    internal static void Draw(IRenderer renderer) { }
}
