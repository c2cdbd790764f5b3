using Engine.Assets;
using Engine.Core;

namespace Engine.Backend;

/// <summary>One vertex of a UI triangle: world position (pixels, y up), texture coordinate (0..1, v up) and colour.</summary>
public struct UIVertex
{
    public Vector2 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector2 position, Vector2 uv, Color color) { this.position = position; this.uv = uv; this.color = color; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Drawing surface for one frame. Everything the UI draws is textured or plain triangles, plus text.
/// Coordinates are world space: window pixels, origin bottom-left, y up. The backend flips as it needs.
/// </summary>
public interface IRenderer
{
    int Width { get; }
    int Height { get; }

    /// <summary>Triangle list (three vertices per triangle). A null texture draws plain colour.</summary>
    void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices);

    /// <summary>Draws one line of text with its baseline box's bottom-left at <paramref name="position"/>,
    /// rotated by <paramref name="rotationDeg"/> about that point. Colour markup is resolved by the caller.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0);

    /// <summary>Width and line height of a run of text at the given pixel size.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Clips drawing to a world-space rectangle, nested clips intersect.</summary>
    void PushClip(Rect worldRect);
    void PopClip();
}
