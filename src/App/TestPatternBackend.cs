using Engine.Art;
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace App;

/// <summary>
/// Wraps the real backend and draws a fixed test pattern over every frame (--backend-test): colours,
/// orientation, a texture loaded the real way, text at several sizes and nested clips, so a screenshot
/// shows at a glance whether the renderer is right.
/// </summary>
internal sealed class TestPatternBackend : IBackend
{
    private readonly IBackend _inner;
    private readonly Texture2D _icon;
    private readonly Texture2D _placeholder = Texture2D.Placeholder("placeholder", new Color(0.2f, 0.7f, 0.3f));
    private readonly Texture2D _missing = new("missing", 64, 64, () => null);
    private readonly Font _font;
    private readonly UIVertex[] _quad = new UIVertex[6];
    private static readonly float[] Sizes = { 48f, 32f, 20f, 12f };

    public TestPatternBackend(IBackend inner, string cacheDir)
    {
        _inner = inner;
        var fontPath = ArtLocator.Default.FindFont(ArtLocator.DefaultFontFile, out _);
        _font = new Font("fredoka", fontPath);
        _icon = new Texture2D("sun", 256, 256, () =>
        {
            var icons = ArtLocator.Default.FindIcons(out _);
            return icons == null ? null : new IconRasterizer(IconSet.Load(icons), cacheDir).GetPng("sun-with-face", 256);
        });
    }

    public IRenderer? BeginFrame(Color clear)
    {
        var r = _inner.BeginFrame(clear);
        if (r != null) Draw(r);
        return r;
    }

    private void Draw(IRenderer r)
    {
        float w = r.Width, h = r.Height;
        // Red bottom-left, green bottom-right, blue at the top: the picture must show blue up.
        Span<UIVertex> tri = stackalloc UIVertex[3];
        tri[0] = new UIVertex(new(20, 20), default, Color.red);
        tri[1] = new UIVertex(new(w * 0.5f - 10, 20), default, Color.green);
        tri[2] = new UIVertex(new(w * 0.25f, 220), default, Color.blue);
        r.DrawTriangles(null, tri);

        Quad(r, _icon, new Rect(w * 0.5f + 10, 20, 200, 200), Color.white);
        Quad(r, _placeholder, new Rect(20, 240, 90, 90), Color.white);
        Quad(r, _missing, new Rect(130, 240, 90, 90), Color.white);

        // Nested clips: a yellow band that must be cut to the inner square's overlap with the outer.
        r.PushClip(new Rect(240, 240, 200, 120));
        Quad(r, null, new Rect(0, 0, w, h), new Color(0.3f, 0.3f, 0.8f));
        r.PushClip(new Rect(300, 200, 200, 100));
        Quad(r, null, new Rect(0, 0, w, h), Color.yellow);
        r.PopClip();
        r.PopClip();

        float y = h - 60;
        foreach (var size in Sizes)
        {
            r.DrawText(_font, "Sunmarket × • … ★ 1234", new Vector2(20, y), size, Color.white);
            var m = r.MeasureText(_font, "Sunmarket × • … ★ 1234", size);
            // Underline the measured box so its width and height can be checked by eye.
            Quad(r, null, new Rect(20, y, m.X, 1), new Color(1, 0.4f, 0.4f));
            Quad(r, null, new Rect(20, y + m.Y, m.X, 1), new Color(0.4f, 1, 0.4f));
            y -= size * 1.6f;
        }
        r.DrawText(_font, "rotated 30°", new Vector2(w * 0.5f, h * 0.45f), 28, Color.yellow, 30);
        r.DrawText(Font.Default, "built-in font", new Vector2(20, h * 0.4f), 20, Color.white);
    }

    private void Quad(IRenderer r, Texture2D? tex, Rect rc, Color c)
    {
        _quad[0] = new UIVertex(new(rc.xMin, rc.yMin), new(0, 0), c);
        _quad[1] = new UIVertex(new(rc.xMax, rc.yMin), new(1, 0), c);
        _quad[2] = new UIVertex(new(rc.xMax, rc.yMax), new(1, 1), c);
        _quad[3] = _quad[0];
        _quad[4] = _quad[2];
        _quad[5] = new UIVertex(new(rc.xMin, rc.yMax), new(0, 1), c);
        r.DrawTriangles(tex, _quad);
    }

    public string Name => _inner.Name + "+test-pattern";
    public bool IsHeadless => _inner.IsHeadless;
    public void Open(WindowOptions options) => _inner.Open(options);
    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public bool CloseRequested => _inner.CloseRequested;
    public bool IsForeground => _inner.IsForeground;
    public void SetTargetFps(int fps) => _inner.SetTargetFps(fps);
    public void PollInput(InputState state) => _inner.PollInput(state);
    public void EndFrame() => _inner.EndFrame();
    public IAudioDevice Audio => _inner.Audio;
    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => _inner.MeasureText(font, text, size);
    public void Dispose() => _inner.Dispose();
}
