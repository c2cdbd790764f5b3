using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The desktop window: raylib for the window, GPU drawing, fonts and sound. Escape is the back key,
/// never a way out; closing the window is.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private RaylibTextures? _textures;
    private RaylibFonts? _fonts;
    private RaylibRenderer? _renderer;
    private RaylibAudioDevice? _audio;
    private IAudioDevice _silent = new NullAudioDevice("no window is open");
    private bool _open;
    private bool _inFrame;
    private bool _everFocused;
    private string? _pendingScreenshot;
    private int _targetFps = 60;

    public string Name => "raylib";
    public bool IsHeadless => false;

    public int Width => _open ? Raylib.GetScreenWidth() : 0;
    public int Height => _open ? Raylib.GetScreenHeight() : 0;

    public bool CloseRequested => _open && (WindowLost || Raylib.WindowShouldClose());

    private bool _reportedLoss;

    // The window destroyed under us: quit as if it had been closed.
    private bool WindowLost
    {
        get
        {
            if (!X11Errors.WindowLost) return false;
            if (!_reportedLoss) { _reportedLoss = true; Debug.LogWarning($"The window is gone ({X11Errors.FirstError}); quitting."); }
            return true;
        }
    }

    public bool IsForeground
    {
        get
        {
            if (!_open || Raylib.IsWindowMinimized()) return false;
            bool focused = Raylib.IsWindowFocused();
            if (focused) _everFocused = true;
            // Without a window manager (a virtual display) the window never gets focus; that is not a pause.
            return focused || !_everFocused;
        }
    }

    public IAudioDevice Audio => (IAudioDevice?)_audio ?? _silent;

    /// <summary>Whether the last screenshot asked for with <see cref="SaveScreenshotAtEndOfFrame"/> was written.</summary>
    public bool? LastScreenshotSaved { get; private set; }

    public void Open(WindowOptions options)
    {
        if (_open) return;
        if (X11Probe.WhyNoDisplay() is string why) throw new InvalidOperationException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Keep running while minimised: otherwise raylib parks the loop until the window comes back, so
        // the game never hears of the pause and the time away is lost.
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow;
        if (!Uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (!options.Visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _open = true;
        // After the window exists: glfw sets its own handler while it starts up.
        X11Errors.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Uncapped) _targetFps = 0;
        Raylib.SetTargetFPS(_targetFps);
        Raylib.SetWindowMinSize(240, 320);
        _textures = new RaylibTextures();
        _fonts = new RaylibFonts();
        _renderer = new RaylibRenderer(_textures, _fonts);
        _audio = new RaylibAudioDevice();
    }

    /// <summary>No frame pacing at all (set before Open): frame times then show the frame's own work.</summary>
    public bool Uncapped { get; set; }

    public void SetTargetFps(int fps)
    {
        // The game's -1 means "platform default"; on a desktop that is the display rate, 60 here.
        _targetFps = Uncapped ? 0 : fps > 0 ? fps : 60;
        if (_open) Raylib.SetTargetFPS(_targetFps);
    }

    public void PollInput(InputState state)
    {
        if (!_open) return;
        state.ClearFrameEdges();
        var mouse = Raylib.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        // A click pressed and released between two frames still counts as held for one frame.
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.PointerPresent = Raylib.IsCursorOnScreen();
        var wheel = Raylib.GetMouseWheelMoveV();
        state.ScrollDelta = new Vector2(wheel.X, wheel.Y);

        var keys = KeyMap.Keys;
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == KeyboardKey.Null) continue;
            state.KeysDown[i] = Raylib.IsKeyPressed(k);
            state.KeysUp[i] = Raylib.IsKeyReleased(k);
            state.KeysHeld[i] = Raylib.IsKeyDown(k);
        }
    }

    public IRenderer? BeginFrame(Color clear)
    {
        if (!_open) return null;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRl(clear));
        _inFrame = true;
        _renderer!.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        return _renderer;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _renderer!.End();
        // Read back before the swap: afterwards the back buffer's content is undefined.
        if (_pendingScreenshot != null)
        {
            LastScreenshotSaved = WriteScreen(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        Raylib.EndDrawing();
        _inFrame = false;
        // Nothing is shown while minimised; a slow idle beat keeps the window answering without spinning.
        if (Raylib.IsWindowMinimized()) Thread.Sleep(MinimisedFrameMs);
    }

    private const int MinimisedFrameMs = 100;

    /// <summary>Saves the frame being drawn (or the next one) as PNG once it is complete, just before it is shown.</summary>
    public void SaveScreenshotAtEndOfFrame(string path)
    {
        _pendingScreenshot = path;
        LastScreenshotSaved = null;
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        if (_inFrame) { SaveScreenshotAtEndOfFrame(path); return true; }
        // Between frames the last frame is only in the swapped buffer; most drivers keep it.
        return WriteScreen(path);
    }

    private static bool WriteScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.IsImageValid(image) && Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ok) Debug.LogWarning($"Screenshot could not be written to '{path}'.");
            return ok;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) =>
        _renderer != null
            ? _renderer.MeasureText(font, text, size)
            : new Vector2(text.Length * size * 0.55f, size * RaylibRenderer.LineHeightFactor);

    public void Dispose()
    {
        if (!_open) return;
        _audio?.Dispose();
        _audio = null;
        _fonts?.Dispose();
        _textures?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
