using Engine.Assets;
using Engine.Core;

namespace Engine.Backend;

public sealed class WindowOptions
{
    public string Title = "Sunmarket";
    public int Width = 540;
    public int Height = 960;
    public bool Resizable = true;
    public bool Visible = true;
}

/// <summary>
/// The platform under the engine: a window (or none), input, drawing and sound.
/// The headless backend is the same engine with a null renderer and scripted input.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }

    void Open(WindowOptions options);

    int Width { get; }
    int Height { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>False while minimised or unfocused; the host turns changes into pause notices.</summary>
    bool IsForeground { get; }

    void SetTargetFps(int fps);

    /// <summary>Fills <paramref name="state"/> with this frame's pointer and keys.</summary>
    void PollInput(InputState state);

    /// <summary>Starts drawing a frame; null when nothing is drawn (headless).</summary>
    IRenderer? BeginFrame(Color clear);
    void EndFrame();

    IAudioDevice Audio { get; }

    /// <summary>Writes the last drawn frame as PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Starts getting a font ready ahead of its first use (a window rasterises it on a worker thread).</summary>
    void Prefetch(Font font) { }

    /// <summary>Fallback size of text for layout when no frame is being drawn.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    // ---- frame pacing (a window that keeps its picture may skip still frames) ----

    /// <summary>True when a frame that would look like the last one may be left undrawn.</summary>
    bool SkipsStillFrames => false;

    /// <summary>The backend wants the next frame drawn whatever changed (resized, restored, a screenshot is due).</summary>
    bool WantsRedraw => true;

    /// <summary>The backend keeps the last picture, so a frame may redraw just the part that changed.</summary>
    bool SupportsPartialFrames => false;

    /// <summary>
    /// Starts a frame that redraws only the rectangles of <paramref name="damage"/> (world space, whole pixels); the
    /// rest stays as it was. The host draws each rectangle in turn inside a clip of its own.
    /// </summary>
    IRenderer? BeginPartialFrame(Color clear, ReadOnlySpan<Rect> damage) => BeginFrame(clear);

    /// <summary>Stands in for <see cref="BeginFrame"/> and <see cref="EndFrame"/> on a frame that is not drawn.</summary>
    void SkipFrame() { }

    /// <summary>
    /// Called at the end of every step. <see cref="FramePace.Busy"/>: the next frame follows at the frame rate;
    /// <see cref="FramePace.Ambient"/>: only endless motion runs, which a window left alone may show at a lower rate;
    /// <see cref="FramePace.Idle"/>: the backend may wait up to <paramref name="idleSeconds"/>, waking early for input.
    /// </summary>
    void AwaitNextFrame(FramePace pace, double idleSeconds) { }
}

/// <summary>What the next frame has to show, for a backend that paces its frames.</summary>
public enum FramePace
{
    /// <summary>Nothing will change by itself.</summary>
    Idle,
    /// <summary>Only endless motion runs: looping tweens, animators, particle effects.</summary>
    Ambient,
    /// <summary>Something is moving towards an end, or the player is at it.</summary>
    Busy,
}
