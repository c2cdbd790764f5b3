using Engine.Backend;
using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;
using Font = Engine.Assets.Font;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Engine.RaylibBackend;

/// <summary>
/// The desktop window: raylib for the window, GPU drawing, fonts and sound. Escape is the back key,
/// never a way out; closing the window is.
/// Frames are paced here, not by raylib (whose wait spins the last part of every frame). A frame that would
/// look like the last one is not drawn; while nothing runs, the loop sleeps in short slices, polling input,
/// until something happens or the engine's idle beat is due.
/// </summary>
public sealed partial class RaylibBackend : IBackend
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

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastWake;
    private double _lastDrawn;
    private int _redrawFrames;
    private int _lastWidth, _lastHeight;
    private bool _lastFocused, _lastMinimised;

    // Input edges seen by every poll since the engine last read them: the idle wait polls many times a frame.
    private readonly bool[] _downSeen = new bool[KeyMap.Keys.Length];
    private readonly bool[] _upSeen = new bool[KeyMap.Keys.Length];
    private bool _pressSeen;
    private bool _secondarySeen;
    private System.Numerics.Vector2 _wheelSeen;
    private readonly System.Text.StringBuilder _typedSeen = new();
    private bool _inputSeen;

    /// <summary>4× multisampling (set before Open). Off: shapes draw their own soft edge, and software GL pays dearly for it.</summary>
    public bool Multisampling { get; set; }

    /// <summary>
    /// Whether an idle frame may wait for input (up to the engine's idle beat) instead of following at the frame
    /// rate. Off for runs of a fixed number of frames, so they last as long as they always did.
    /// </summary>
    public bool WaitWhenIdle { get; set; } = true;

    /// <summary>A still window is drawn again at least this often, in case the system lost its picture.</summary>
    public double RefreshSeconds { get; set; } = 1.0;

    /// <summary>Frames drawn and shown since the window opened.</summary>
    public long DrawnFrames { get; private set; }

    // Slice of an idle wait between two input polls: the latency of a click on a still window.
    private const double PollSliceSeconds = 0.008;

    internal RaylibRenderer? Renderer => _renderer;

    /// <summary>Pictures asked for that cannot be drawn yet (still decoding or uploading).</summary>
    public int TexturesLoading => _textures?.Loading ?? 0;

    public string Name => "raylib";
    public bool IsHeadless => false;

    public int Width => _open ? Raylib.GetScreenWidth() : 0;
    public int Height => _open ? Raylib.GetScreenHeight() : 0;

    public bool CloseRequested => _open && (_closeSeen || WindowLost || Raylib.WindowShouldClose());

    // raylib keeps a close request only until its next event poll, and a frame polls several times (the idle
    // wait, the swap): kept here from the poll that saw it, or a close arriving mid-frame is lost.
    private bool _closeSeen;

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
        var flags = ConfigFlags.AlwaysRunWindow;
        if (Multisampling) flags |= ConfigFlags.Msaa4xHint;
        if (!Uncapped) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (!options.Visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        SoftwareGl.LimitThreads(SoftwareRasterThreads);
        SoftwareGl.LargeBlocksFromTheSystem();
        try { Raylib.InitWindow(options.Width, options.Height, options.Title); }
        finally { X11Probe.Release(); }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display?)");
        _open = true;
        _closeSeen = false;
        // After the window exists: glfw sets its own handler while it starts up.
        X11Errors.Install();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Uncapped) _targetFps = 0;
        // Paced by AwaitNextFrame; raylib's own wait would spin.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(240, 320);
        _redrawFrames = 2;
        _lastWidth = Raylib.GetScreenWidth();
        _lastHeight = Raylib.GetScreenHeight();
        _lastWake = _clock.Elapsed.TotalSeconds;
        _textures = new RaylibTextures();
        _fonts = new RaylibFonts(_textures);
        _renderer = new RaylibRenderer(_textures, _fonts);
        _audio = new RaylibAudioDevice();
    }

    /// <summary>
    /// Rasteriser threads of Mesa's software GL (set before Open; 0 leaves Mesa's choice of one a core). Each frame
    /// wakes every one of them, and a frame that redraws a few small rectangles gives each next to nothing to do:
    /// on a busy machine fifteen threads draw even a whole frame slower than four.
    /// </summary>
    public int SoftwareRasterThreads { get; set; } = 4;

    /// <summary>No frame pacing at all (set before Open): frame times then show the frame's own work.</summary>
    public bool Uncapped { get; set; }

    public void SetTargetFps(int fps)
    {
        // The game's -1 means "platform default"; on a desktop that is the display rate, 60 here.
        _targetFps = Uncapped ? 0 : fps > 0 ? fps : 60;
    }

    public void PollInput(InputState state)
    {
        if (!_open) return;
        state.ClearFrameEdges();
        if (!_latched) LatchInput(freshPoll: false); // the last poll was raylib's own, at the end of the drawn frame
        var mouse = Raylib.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        // A click pressed and released between two frames still counts as held for one frame.
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || _pressSeen;
        state.SecondaryHeld = Raylib.IsMouseButtonDown(MouseButton.Right) || _secondarySeen;
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.ScrollDelta = new Vector2(_wheelSeen.X, _wheelSeen.Y);
        state.TypedText.Append(_typedSeen);
        _typedSeen.Clear();

        var keys = KeyMap.Keys;
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == KeyboardKey.Null) continue;
            state.KeysDown[i] = _downSeen[i];
            state.KeysUp[i] = _upSeen[i];
            state.KeysHeld[i] = Raylib.IsKeyDown(k);
        }
        Array.Clear(_downSeen);
        Array.Clear(_upSeen);
        _pressSeen = false;
        _secondarySeen = false;
        _wheelSeen = default;
        _inputSeen = false;
        _latched = false;
        HandleWindowKeys(state);
    }

    private bool _latched;

    /// <summary>Polls the window system and keeps the edges it reports until the engine reads them.</summary>
    private void PumpEvents()
    {
        Raylib.PollInputEvents();
        LatchInput();
    }

    private void LatchInput(bool freshPoll = true)
    {
        _latched = true;
        if (Raylib.WindowShouldClose()) _closeSeen = true;
        var keys = KeyMap.Keys;
        for (int i = 1; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k == KeyboardKey.Null) continue;
            if (Raylib.IsKeyPressed(k)) { _downSeen[i] = true; _inputSeen = true; }
            if (Raylib.IsKeyReleased(k)) { _upSeen[i] = true; _inputSeen = true; }
        }
        LatchTyped(freshPoll);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { _pressSeen = true; _inputSeen = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _inputSeen = true;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) { _secondarySeen = true; _inputSeen = true; }
        if (Raylib.IsMouseButtonReleased(MouseButton.Right)) _inputSeen = true;
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0) { _wheelSeen += wheel; _inputSeen = true; }
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0 || delta.Y != 0) _inputSeen = true;

        // Window changes: the picture may be gone or the wrong size, and the engine has pause notices to send.
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        if (w != _lastWidth || h != _lastHeight || focused != _lastFocused || minimised != _lastMinimised)
        {
            // Software GL takes a new size for the back buffer only at a swap.
            if (w != _lastWidth || h != _lastHeight) _swapNext = true;
            _lastWidth = w; _lastHeight = h; _lastFocused = focused; _lastMinimised = minimised;
            _redrawFrames = Math.Max(_redrawFrames, 2);
            _inputSeen = true;
        }
        if (_inputSeen) _lastInput = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Typed characters (the layout's, from the window system's queue) and the editing keys, repeats included.</summary>
    private void LatchTyped(bool freshPoll)
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) continue;
            _typedSeen.Append(char.ConvertFromUtf32(c));
            _inputSeen = true;
        }
        // Edges are read once per poll of the window system: a second look would type them twice.
        if (!freshPoll) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) { _typedSeen.Append('\b'); _inputSeen = true; }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) { _typedSeen.Append('\n'); _inputSeen = true; }
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) { _typedSeen.Append('\t'); _inputSeen = true; }
    }

    // ---- frame pacing ----

    public bool SkipsStillFrames => _open && !Uncapped;

    public bool WantsRedraw => _redrawFrames > 0 || _pendingScreenshot != null || (!KeepsPicture && RefreshDue);

    private bool RefreshDue => _clock.Elapsed.TotalSeconds - _lastDrawn >= RefreshSeconds;

    // The last picture is in the target texture: showing it again needs no drawing.
    private bool KeepsPicture => SupportsPartialFrames;

    public void SkipFrame()
    {
        if (KeepsPicture && RefreshDue) ShowAgain();
    }

    private void ShowAgain()
    {
        if (_presenter != null)
        {
            _presenter.Copy(0, 0, _picture.w, _picture.h);
            _lastShownWhole = _clock.Elapsed.TotalSeconds;
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.BeginDrawing();
            ShowTarget();
            Raylib.EndDrawing(); // swaps and polls input
        }
        LatchInput();
        _lastDrawn = _clock.Elapsed.TotalSeconds;
    }

    /// <summary>Frame rate of endless motion alone once the player has left the window alone for <see cref="AmbientAfterSeconds"/>.</summary>
    public int AmbientFps { get; set; } = 30;

    public double AmbientAfterSeconds { get; set; } = 2.0;

    private double _lastInput;

    public void AwaitNextFrame(FramePace pace, double idleSeconds)
    {
        if (!_open) return;
        _hostPaces = true;
        double now = _clock.Elapsed.TotalSeconds;
        double frame = _targetFps > 0 ? 1.0 / _targetFps : 0;
        // A pulse or a sway on a screen nobody touches does not need every frame.
        if (pace == FramePace.Ambient && WaitWhenIdle && AmbientFps > 0 && now - _lastInput >= AmbientAfterSeconds)
            frame = Math.Max(frame, 1.0 / AmbientFps);
        bool idle = pace == FramePace.Idle && WaitWhenIdle;
        double until = idle ? now + Math.Max(idleSeconds, frame) : _lastWake + frame;
        // Nothing is shown while minimised; a slow idle beat keeps the window answering without spinning.
        if (Raylib.IsWindowMinimized()) until = Math.Max(until, now + MinimisedFrameMs / 1000.0);
        // A drawn frame polled at its end; what arrives while waiting is latched by the polls below.
        if (idle && _inputSeen) until = now;
        while (true)
        {
            double left = until - _clock.Elapsed.TotalSeconds;
            if (left < 0.001) break;
            Thread.Sleep(TimeSpan.FromSeconds(idle ? Math.Min(left, PollSliceSeconds) : left));
            if (!idle) continue;
            PumpEvents();
            _audio?.Update(); // a looping voice restarts on time
            if (_inputSeen || MainThread.Pending > 0 || WantsRedraw || CloseRequested) break;
        }
        if (!idle || !_latched) PumpEvents();
        _lastWake = _clock.Elapsed.TotalSeconds;
    }

    public IRenderer? BeginFrame(Color clear) => Begin(clear, default, whole: true);

    // ---- partial frames: the last picture is kept (in the back buffer, or else in a texture of the window's
    // size) and a frame redraws only the rectangles that changed ----

    private RenderTexture2D _target;
    private bool _hasTarget, _toTarget;

    // Presents rectangles of a never-swapped back buffer; null: the picture is kept in _target instead.
    private SubBufferPresenter? _presenter;
    private bool _presenterTried;

    // Size of the picture the back buffer holds (the presenter's way), from the last whole frame.
    private (int w, int h) _picture;

    // The window's size changed: the next whole frame is swapped rather than copied.
    private bool _swapNext;

    // When the whole kept picture last went to the window.
    private double _lastShownWhole;

    // The rectangles of the frame being drawn, as GL boxes (rows from the bottom); none for a whole frame.
    private readonly List<(int x, int y, int w, int h)> _boxes = new(Engine.UI.DamageRegion.MaxRectangles);
    private bool _wholeFrame;

    /// <summary>Redraw only what changed when something small moves (off with multisampling, which the texture would lose).</summary>
    public bool PartialRedraw { get; set; } = true;

    /// <summary>How the picture is kept between frames: "back buffer" (only changed parts copied to the window), "texture" or "none".</summary>
    public string PictureKeeping => !_open || !PartialRedraw || Multisampling || Uncapped ? "none" : _presenter != null ? "back buffer" : "texture";

    public bool SupportsPartialFrames
    {
        get
        {
            if (!_open || Uncapped || !PartialRedraw || Multisampling) return false;
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            if (_presenter != null) return _picture.w == w && _picture.h == h;
            return _hasTarget && _target.Texture.Width == w && _target.Texture.Height == h;
        }
    }

    public IRenderer? BeginPartialFrame(Color clear, ReadOnlySpan<Rect> damage) => Begin(clear, damage, whole: false);

    private IRenderer? Begin(Color clear, ReadOnlySpan<Rect> damage, bool whole)
    {
        if (!_open) return null;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        if (!_presenterTried)
        {
            _presenterTried = true;
            _presenter = SubBufferPresenter.ForCurrentContext();
        }
        bool keeps = PartialRedraw && !Multisampling && !Uncapped;
        _toTarget = keeps && _presenter == null && EnsureTarget(w, h);
        if (_toTarget) Raylib.BeginTextureMode(_target);
        bool partial = !whole && keeps && (_presenter != null || _toTarget);
        _boxes.Clear();
        _wholeFrame = !partial;
        var rl = RaylibRenderer.ToRl(clear);
        if (partial)
        {
            Rlgl.EnableScissorTest();
            foreach (var d in damage)
            {
                var (x, y, bw, bh) = RaylibRenderer.ScissorBox(d, h);
                var box = (x, h - (y + bh), bw, bh); // GL counts rows from the bottom
                _boxes.Add(box);
                Rlgl.Scissor(box.Item1, box.Item2, bw, bh);
                Raylib.ClearBackground(rl);
            }
            Rlgl.DisableScissorTest();
        }
        else
        {
            Raylib.ClearBackground(rl);
            _picture = (rw, rh);
        }
        _inFrame = true;
        _renderer!.Begin(w, h);
        return _renderer;
    }

    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private bool _noBlit;

    /// <summary>Copies the kept picture to the window: a framebuffer blit (a plain copy), else a textured quad.</summary>
    private void ShowTarget()
    {
        int w = _target.Texture.Width, h = _target.Texture.Height;
        if (!_noBlit)
        {
            try
            {
                const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
                const int ColourBit = 0x4000;
                Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
                Rlgl.BindFramebuffer(DrawFramebuffer, 0);
                rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColourBit);
                Rlgl.BindFramebuffer(Framebuffer, 0);
                return;
            }
            catch (EntryPointNotFoundException) { _noBlit = true; }
        }
        // Copied as it is: blending would let translucent pixels of the picture show the old screen through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, w, -h), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The kept picture as the window shows it, top row first (the benches check partial frames with it).</summary>
    internal Raylib_cs.Image ReadKeptPicture()
    {
        if (_presenter != null || !_hasTarget) return Raylib.LoadImageFromScreen();
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    // A size the texture could not be made at is not tried again every frame.
    private (int w, int h) _targetFailedAt;

    private bool EnsureTarget(int w, int h)
    {
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        if (w <= 0 || h <= 0 || _targetFailedAt == (w, h)) return false;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        _hasTarget = Raylib.IsRenderTextureValid(_target);
        if (_hasTarget) Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        else _targetFailedAt = (w, h); // drawn straight to the window instead
        return _hasTarget;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        _renderer!.End();
        if (_toTarget)
        {
            Raylib.EndTextureMode();
            ShowTarget();
        }
        else Rlgl.DrawRenderBatchActive();
        // Read back before the swap: afterwards the back buffer's content is undefined.
        if (_pendingScreenshot != null)
        {
            LastScreenshotSaved = WriteScreen(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        if (_presenter != null && !_toTarget && PartialRedraw && !Multisampling && !Uncapped && !(_swapNext && _wholeFrame))
        {
            // Never swapped: the back buffer stays the kept picture; the window gets the parts that changed, and
            // all of it once a second in case the system lost some (a window that lay over it went away).
            double now = _clock.Elapsed.TotalSeconds;
            if (_wholeFrame || now - _lastShownWhole >= RefreshSeconds)
            {
                _presenter.Copy(0, 0, _picture.w, _picture.h);
                _lastShownWhole = now;
            }
            else foreach (var (x, y, w, h) in _boxes) _presenter.Copy(x, y, w, h);
            Raylib.PollInputEvents();
        }
        else
        {
            Raylib.EndDrawing(); // swaps and polls input
            if (_swapNext && _presenter != null)
            {
                // Resized: the swap brought a back buffer of the new size, its content undefined until drawn whole.
                _swapNext = false;
                _picture = default;
                _redrawFrames = Math.Max(_redrawFrames, 1);
            }
        }
        LatchInput();
        _inFrame = false;
        DrawnFrames++;
        _lastDrawn = _clock.Elapsed.TotalSeconds;
        if (_redrawFrames > 0) _redrawFrames--;
        if (!_hostPaces)
        {
            // Wrapped by a backend that does not pass the pacing on: hold the frame rate here.
            if (Raylib.IsWindowMinimized()) Thread.Sleep(MinimisedFrameMs);
            else if (_targetFps > 0) SleepUntil(_lastWake + 1.0 / _targetFps);
            _lastWake = _clock.Elapsed.TotalSeconds;
        }
    }

    private bool _hostPaces;

    private void SleepUntil(double until)
    {
        double left = until - _clock.Elapsed.TotalSeconds;
        if (left >= 0.001) Thread.Sleep(TimeSpan.FromSeconds(left));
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

    public void Prefetch(Font font) => _fonts?.Prefetch(font);

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) =>
        _renderer != null
            ? _renderer.MeasureText(font, text, size)
            : new Vector2(text.Length * size * 0.55f, size * RaylibRenderer.LineHeightFactor);

    public void Dispose()
    {
        if (!_open) return;
        RecordPlacement();
        _audio?.Dispose();
        _audio = null;
        _renderer?.Dispose();
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        _fonts?.Dispose();
        _textures?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
