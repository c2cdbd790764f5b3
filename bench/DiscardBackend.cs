/*
 * Stands in for a window so that drawing code runs without a screen. DiscardBackend passes size,
 * input, audio and text measuring to an inner HeadlessBackend, and BeginFrame hands out a
 * DiscardRenderer that only counts triangles. Both text-measuring paths end at the same inner
 * backend, so layout and drawing agree on sizes.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Bench;

/// <summary>A headless backend whose frames go to a renderer that throws the triangles away, so the whole draw path runs.</summary>
public sealed class DiscardBackend : IBackend
{
    private readonly HeadlessBackend _inner;
    private readonly DiscardRenderer _renderer;

    public DiscardBackend(int width = 540, int height = 960)
    {
        _inner = new HeadlessBackend(width, height);
        _renderer = new DiscardRenderer(_inner);
    }

    /// <summary>
    /// A running total over all frames that is never reset; divide by a frame count for a per-frame
    /// figure.
    /// </summary>
    public long Triangles => _renderer.Triangles;
    public string Name => "discard";
    public bool IsHeadless => true;
    public int Width => _inner.Width;
    public int Height => _inner.Height;
    public bool CloseRequested => false;
    public bool IsForeground => true;
    public IAudioDevice Audio => _inner.Audio;
    public void Open(WindowOptions options) { }
    public void SetTargetFps(int fps) { }
    public void PollInput(InputState state) => _inner.PollInput(state);
    /// <summary>
    /// Returns the same renderer each time and ignores the clear colour. A non-null result here is
    /// what gives the engine something to draw to.
    /// </summary>
    public IRenderer? BeginFrame(Color clear) => _renderer;
    public void EndFrame() { }
    /// <summary>
    /// Reports failure, since no pixels are kept to save.
    /// </summary>
    public bool SaveScreenshot(string path) => false;
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => _inner.MeasureText(font, text, size);
    public void Dispose() { }

    private sealed class DiscardRenderer : IRenderer
    {
        private readonly HeadlessBackend _measure;
        public long Triangles;
        public DiscardRenderer(HeadlessBackend measure) => _measure = measure;
        public int Width => _measure.Width;
        public int Height => _measure.Height;
        /// <summary>
        /// Three vertices make one triangle, so a quad of 6 adds 2. Text sent through DrawText is
        /// not counted.
        /// </summary>
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) => Triangles += vertices.Length / 3;
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0) { }
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => _measure.MeasureText(font, text, size);
        public void PushClip(Rect worldRect) { }
        public void PopClip() { }
    }
}
