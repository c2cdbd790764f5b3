/*
 * Stands in for a real renderer in headless tests: draw calls become counters and a list of texts
 * that a test reads after CanvasSystem.Draw.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Engine.Tests.UI;

/// <summary>Counts what the canvas system draws, keeping the last frame's text and clip calls.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int Width => 540;
    public int Height => 960;
    public int Triangles;
    public int Clips;
    public readonly List<(string text, Vector2 pos, float size, Color color)> Texts = new();
    public bool KeepText = true;

    public void Clear() { Triangles = 0; Clips = 0; Texts.Clear(); }
    /// <summary>
    /// Vertices come as a plain triangle list, three to a triangle, with no sharing.
    /// </summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) => Triangles += vertices.Length / 3;
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0)
    {
        // A span cannot be kept in a list, so the text is copied into a string.
        if (KeepText) Texts.Add((text.ToString(), position, size, color));
    }
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size * 1.2f);
    public void PushClip(Rect worldRect) => Clips++;
    public void PopClip() { }
}
