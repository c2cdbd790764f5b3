using System.Runtime.InteropServices;
using Engine.Backend;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Draws one frame. Callers speak world space (pixels, origin bottom-left, y up); raylib's 2D space is y down, so
/// every y is flipped here and nowhere else. Triangles and glyphs of the whole frame are gathered in one vertex
/// array and sent at the end in one upload, one draw call per run of a texture (and clip): no native call per vertex.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba; // bytes r, g, b, a in memory order

        public Vertex(float x, float y, float u, float v, uint rgba) { X = x; Y = y; U = u; V = v; Rgba = rgba; }
    }

    /// <summary>A run of vertices drawn with one texture under one clip (-1: none).</summary>
    private struct Run { public uint Texture; public int Start, Count, Clip; }

    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly Stack<Rect> _clips = new();
    private readonly List<(int x, int y, int w, int h)> _scissors = new(8);
    private int _currentClip = -1;

    private Vertex[] _vertices = new Vertex[16 * 1024];
    private int _count;
    private Run[] _runs = new Run[256];
    private int _runCount;

    // GPU side, made on the first frame: a vertex array over one dynamic buffer, drawn with raylib's default shader.
    private bool _gpuTried, _gpuReady;
    private uint _vao, _vbo;
    private int _vboCapacity;
    private uint _shader;
    private int _locMvp, _locColour, _locTexture;

    public RaylibRenderer(RaylibTextures textures, RaylibFonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Texture changes in the frame being drawn and in the last whole frame (each costs a draw call).</summary>
    internal int TextureSwitches { get; private set; }
    internal int LastFrameTextureSwitches { get; private set; }

    /// <summary>Draw calls of the last whole frame.</summary>
    internal int LastFrameDrawCalls { get; private set; }

    internal void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        LastFrameTextureSwitches = TextureSwitches;
        TextureSwitches = 0;
        _clips.Clear();
        _scissors.Clear();
        _currentClip = -1;
        _count = 0;
        _runCount = 0;
        _textures.RefreshPages();
    }

    internal void End()
    {
        Submit();
        _clips.Clear();
    }

    // ---- gathering ----

    private void Use(uint texture)
    {
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Texture == texture && last.Clip == _currentClip) return;
            if (last.Texture != texture) TextureSwitches++;
        }
        else TextureSwitches++;
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { Texture = texture, Start = _count, Count = 0, Clip = _currentClip };
    }

    private Span<Vertex> Reserve(int n)
    {
        if (_count + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _count + n));
        var span = _vertices.AsSpan(_count, n);
        _count += n;
        _runs[_runCount - 1].Count += n;
        return span;
    }

    public void DrawTriangles(Engine.Assets.Texture2D? texture, ReadOnlySpan<UIVertex> vertices)
    {
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;

        uint white = Rlgl.GetTextureIdDefault();
        uint textureId = white;
        float tint = 1f;
        // The picture's place in its texture: all of it, or its cell of an atlas page.
        float u0 = 0, v0 = 0, du = 1, dv = 1;
        if (texture != null && texture.PlaceholderColor is null)
        {
            var slot = _textures.Resolve(texture);
            switch (slot.Status)
            {
                case TextureSlot.State.Loading: return; // pops in next frame rather than stalling this one
                case TextureSlot.State.Ready:
                    textureId = slot.Gpu.Id;
                    u0 = slot.U0; v0 = slot.V0; du = slot.U1 - slot.U0; dv = slot.V1 - slot.V0;
                    break;
                default: tint = 0.35f; break; // a faint shape where the picture should be
            }
        }
        Color placeholder = texture?.PlaceholderColor ?? Color.white;
        bool plain = textureId == white;
        // Plain colour stays in the current run when its texture is a page: the page's white block stands in.
        if (plain && _runCount > 0 && _textures.PageOf(_runs[_runCount - 1].Texture) is AtlasPage page)
        {
            textureId = page.Gpu.Id;
            u0 = page.WhiteU; v0 = page.WhiteV; du = dv = 0;
        }

        Use(textureId);
        var dst = Reserve(count);
        float h = Height;
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[i];
            var c = v.color;
            if (plain) c *= placeholder;
            // Textures are stored top row first, the UI's v grows upwards.
            dst[i] = new Vertex(v.position.X, h - v.position.Y, u0 + v.uv.X * du, v0 + (1f - v.uv.Y) * dv, Pack(c.r, c.g, c.b, c.a * tint));
        }
    }

    public void DrawText(Engine.Assets.Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0)
    {
        if (text.IsEmpty || size <= 0 || color.a <= 0) return;
        var f = _fonts.Get(font);
        var rl = f.Font;
        uint rgba = Pack(color.r, color.g, color.b, color.a);
        // The glyph box is `size` tall; centre it in the line box MeasureText reports (1.2 × size).
        float lift = size * (LineHeightFactor - 1f) * 0.5f;
        float scale = size / rl.BaseSize;
        float pad = rl.GlyphPadding;
        float texW = rl.Texture.Width, texH = rl.Texture.Height;
        // Glyph boxes are laid out y down from the pen, then turned counter-clockwise in world space about it.
        float ox = position.X, oy = Height - position.Y;
        float rad = -rotationDeg * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);

        Use(rl.Texture.Id);
        float x = 0, y = -lift - size;
        foreach (var c in text)
        {
            if (c == '\n' || c == '\r') continue;
            int g = f.GlyphIndex(c);
            if (c != ' ' && c != '\t')
            {
                var glyph = rl.Glyphs[g];
                var rec = rl.Recs[g];
                float x0 = x + (glyph.OffsetX - pad) * scale, y0 = y + (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                var q = Reserve(6);
                var a = Corner(x0, y0, u0, v0);
                var b = Corner(x0, y1, u0, v1);
                var d = Corner(x1, y1, u1, v1);
                var e = Corner(x1, y0, u1, v0);
                q[0] = a; q[1] = b; q[2] = d;
                q[3] = a; q[4] = d; q[5] = e;
            }
            x += f.Advance(g, size);
        }

        Vertex Corner(float lx, float ly, float u, float v) =>
            new(ox + lx * cos - ly * sin, oy + lx * sin + ly * cos, u, v, rgba);
    }

    /// <summary>Line height as a multiple of the pixel size; the headless backend uses the same.</summary>
    internal const float LineHeightFactor = 1.2f;

    public Vector2 MeasureText(Engine.Assets.Font font, ReadOnlySpan<char> text, float size) =>
        new(_fonts.Get(font).Width(text, size), size * LineHeightFactor);

    public void PushClip(Rect worldRect)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(worldRect) : worldRect;
        _clips.Push(r);
        _scissors.Add(ScissorBox(r, Height));
        _currentClip = _scissors.Count - 1;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) _currentClip = -1;
        else
        {
            _scissors.Add(ScissorBox(_clips.Peek(), Height));
            _currentClip = _scissors.Count - 1;
        }
    }

    /// <summary>A world rectangle (y up) as the whole-pixel top-left box that covers it (y down).</summary>
    internal static (int x, int y, int width, int height) ScissorBox(Rect r, int screenHeight)
    {
        int x0 = (int)MathF.Floor(r.xMin), x1 = (int)MathF.Ceiling(r.xMax);
        int top = (int)MathF.Floor(screenHeight - r.yMax), bottom = (int)MathF.Ceiling(screenHeight - r.yMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    // ---- submitting ----

    private void Submit()
    {
        // Whatever raylib itself queued goes first.
        Rlgl.DrawRenderBatchActive();
        int drawCalls = 0;
        if (_count > 0)
        {
            // Flipping y reverses winding; the UI does not care which way its triangles turn.
            Rlgl.DisableBackfaceCulling();
            if (EnsureGpu()) drawCalls = SubmitBulk();
            else drawCalls = SubmitImmediate();
            Rlgl.EnableBackfaceCulling();
        }
        LastFrameDrawCalls = drawCalls;
        _count = 0;
        _runCount = 0;
    }

    private bool EnsureGpu()
    {
        if (_gpuTried) return _gpuReady;
        _gpuTried = true;
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0 || !Rlgl.EnableVertexArray(_vao)) return false; // no vertex arrays: rlgl's own path
        _shader = Rlgl.GetShaderIdDefault();
        _locMvp = Location("mvp");
        _locColour = Location("colDiffuse");
        _locTexture = Location("texture0");
        AllocateBuffer(_vertices.Length);
        Rlgl.DisableVertexArray();
        _gpuReady = _locMvp >= 0;
        return _gpuReady;
    }

    private int Location(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(_shader, (sbyte*)p);
    }

    // Bound to the vertex array (which must be enabled): the buffer and where raylib's default shader reads each attribute.
    private void AllocateBuffer(int vertices)
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * sizeof(Vertex), true);
        _vboCapacity = vertices;
        const int Float = 0x1406, UnsignedByte = 0x1401;
        Rlgl.SetVertexAttribute(0, 2, Float, false, sizeof(Vertex), 0);           // vertexPosition (z = 0)
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Float, false, sizeof(Vertex), 8);           // vertexTexCoord
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, UnsignedByte, true, sizeof(Vertex), 16);    // vertexColor
        Rlgl.EnableVertexAttribute(3);
    }

    private int SubmitBulk()
    {
        Rlgl.EnableVertexArray(_vao);
        if (_count > _vboCapacity) AllocateBuffer(Math.Max(_count, _vboCapacity * 2));
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(_vbo, p, _count * sizeof(Vertex), 0);

        Rlgl.EnableShader(_shader);
        Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = new System.Numerics.Vector4(1, 1, 1, 1);
        if (_locColour >= 0) Rlgl.SetUniform(_locColour, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        if (_locTexture >= 0) Rlgl.SetUniform(_locTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        int calls = 0, clip = -1;
        uint bound = uint.MaxValue;
        for (int i = 0; i < _runCount; i++)
        {
            ref var run = ref _runs[i];
            if (run.Count == 0) continue;
            if (run.Clip != clip)
            {
                clip = run.Clip;
                ApplyClip(clip);
            }
            if (clip >= 0 && _scissors[clip].w == 0) continue;
            if (run.Texture != bound) { Rlgl.EnableTexture(run.Texture); bound = run.Texture; }
            Rlgl.DrawVertexArray(run.Start, run.Count);
            calls++;
        }
        if (clip >= 0) Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        return calls;
    }

    private void ApplyClip(int clip)
    {
        if (clip < 0) { Rlgl.DisableScissorTest(); return; }
        var (x, y, w, h) = _scissors[clip];
        Rlgl.EnableScissorTest();
        // GL counts rows from the bottom of the framebuffer.
        Rlgl.Scissor(x, Raylib.GetRenderHeight() - (y + h), w, h);
    }

    // Without vertex arrays: the same runs through rlgl's immediate mode, three calls a vertex.
    private int SubmitImmediate()
    {
        const int Chunk = 3 * 1024; // well under rlgl's batch, so a long run is flushed in whole triangles
        int calls = 0, clip = -1;
        for (int r = 0; r < _runCount; r++)
        {
            var run = _runs[r];
            if (run.Count == 0) continue;
            if (run.Clip != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = run.Clip;
                if (clip < 0) Raylib.EndScissorMode();
                else { var (x, y, w, h) = _scissors[clip]; Raylib.BeginScissorMode(x, y, w, h); }
            }
            for (int start = run.Start; start < run.Start + run.Count; start += Chunk)
            {
                int n = Math.Min(Chunk, run.Start + run.Count - start);
                Rlgl.CheckRenderBatchLimit(n);
                // rlgl quirk: Begin with a new mode resets the draw call's texture; set it on both sides.
                Rlgl.SetTexture(run.Texture);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(run.Texture);
                for (int i = start; i < start + n; i++)
                {
                    ref var v = ref _vertices[i];
                    Rlgl.Color4ub((byte)v.Rgba, (byte)(v.Rgba >> 8), (byte)(v.Rgba >> 16), (byte)(v.Rgba >> 24));
                    Rlgl.TexCoord2f(v.U, v.V);
                    Rlgl.Vertex2f(v.X, v.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                calls++;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (clip >= 0) Raylib.EndScissorMode();
        return calls;
    }

    internal void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
    }

    private static uint Pack(float r, float g, float b, float a) =>
        Byte(r) | (uint)Byte(g) << 8 | (uint)Byte(b) << 16 | (uint)Byte(a) << 24;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
}
