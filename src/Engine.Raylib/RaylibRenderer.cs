using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws one frame through rlgl. Callers speak world space (pixels, origin bottom-left, y up);
/// raylib's 2D space is y down, so every y is flipped here and nowhere else.
/// </summary>
internal sealed class RaylibRenderer : IRenderer
{
    // Well under rlgl's batch so a long list is flushed in whole triangles.
    private const int ChunkVertices = 3 * 1024;

    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly Stack<Rect> _clips = new();

    public RaylibRenderer(RaylibTextures textures, RaylibFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Texture changes in the frame being drawn and in the last whole frame (each may cost a draw call).</summary>
    internal int TextureSwitches { get; private set; }
    internal int LastFrameTextureSwitches { get; private set; }
    private uint _lastTexture = uint.MaxValue;

    private void Use(uint texture)
    {
        if (texture == _lastTexture) return;
        _lastTexture = texture;
        TextureSwitches++;
    }

    internal void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        LastFrameTextureSwitches = TextureSwitches;
        TextureSwitches = 0;
        _lastTexture = uint.MaxValue;
        _clips.Clear();
        // Flipping y reverses winding; the UI does not care which way its triangles turn.
        Rlgl.DisableBackfaceCulling();
    }

    internal void End()
    {
        if (_clips.Count > 0) { _clips.Clear(); Raylib.EndScissorMode(); }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawTriangles(Engine.Texture2D? texture, ReadOnlySpan<UIVertex> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;

        uint textureId = Rlgl.GetTextureIdDefault();
        float tint = 1f;
        if (texture != null && texture.PlaceholderColor is null)
        {
            var slot = _textures.Resolve(texture);
            switch (slot.Status)
            {
                case TextureSlot.State.Loading: return; // pops in next frame rather than stalling this one
                case TextureSlot.State.Ready: textureId = slot.Gpu.Id; break;
                default: tint = 0.35f; break; // a faint shape where the picture should be
            }
        }
        Color placeholder = texture?.PlaceholderColor ?? Color.white;
        bool plain = textureId == Rlgl.GetTextureIdDefault();
        Use(textureId);

        for (int start = 0; start < count; start += ChunkVertices)
        {
            int n = Math.Min(ChunkVertices, count - start);
            Rlgl.CheckRenderBatchLimit(n);
            // rlgl quirk: Begin with a new mode resets the draw call's texture, and SetTexture may open a
            // draw call of a stale mode. Setting it on both sides leaves a triangle call with our texture.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (int i = start; i < start + n; i++)
            {
                ref readonly var v = ref vertices[i];
                var c = v.color;
                if (plain) c *= placeholder;
                Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * tint));
                // Textures are stored top row first, the UI's v grows upwards.
                Rlgl.TexCoord2f(v.uv.X, 1f - v.uv.Y);
                Rlgl.Vertex2f(v.position.X, Height - v.position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public unsafe void DrawText(Engine.Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0)
    {
        if (text.IsEmpty || size <= 0 || color.a <= 0) return;
        var f = _fonts.Get(font);
        var tint = ToRl(color);
        Use(f.Font.Texture.Id);
        // The glyph box is `size` tall; centre it in the line box MeasureText reports (1.2 × size).
        float lift = size * (LineHeightFactor - 1f) * 0.5f;

        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, Height - position.Y, 0);
        if (rotationDeg != 0) Rlgl.Rotatef(-rotationDeg, 0, 0, 1); // counter-clockwise in world space
        float x = 0, y = -lift - size;
        foreach (var c in text)
        {
            if (c == '\n' || c == '\r') continue;
            int g = f.GlyphIndex(c);
            if (c != ' ' && c != '\t')
                Raylib.DrawTextCodepoint(f.Font, f.Font.Glyphs[g].Value, new Vector2(x, y), size, tint);
            x += f.Advance(g, size);
        }
        Rlgl.PopMatrix();
    }

    /// <summary>Line height as a multiple of the pixel size; the headless backend uses the same.</summary>
    internal const float LineHeightFactor = 1.2f;

    public Vector2 MeasureText(Engine.Font font, ReadOnlySpan<char> text, float size) =>
        new(_fonts.Get(font).Width(text, size), size * LineHeightFactor);

    public void PushClip(Rect worldRect)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(worldRect) : worldRect;
        _clips.Push(r);
        ApplyScissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Raylib.EndScissorMode();
        else ApplyScissor(_clips.Peek());
    }

    private void ApplyScissor(Rect r)
    {
        var (x, y, w, h) = ScissorBox(r, Height);
        // BeginScissorMode takes top-left screen coordinates and handles the high-DPI scale itself.
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>A world rectangle (y up) as the whole-pixel top-left box that covers it (y down).</summary>
    internal static (int x, int y, int width, int height) ScissorBox(Rect r, int screenHeight)
    {
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = (int)MathF.Floor(screenHeight - r.yMax), bottom = (int)MathF.Ceiling(screenHeight - r.yMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
}
