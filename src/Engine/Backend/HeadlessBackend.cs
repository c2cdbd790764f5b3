/*
 * Runs the engine without a window by letting a test write input into a private InputState, which
 * PollInput copies into the caller's state. Held buttons, held keys and the pointer position last
 * until the script changes them, while key edges, scrolling and typed text reach one poll only.
 * Drawing calls do nothing or report that there is nothing, and sound goes to a NullAudioDevice.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Backend;

/// <summary>
/// No window: input comes from a script the test drives, nothing is drawn, text is measured by a
/// fixed rule so layouts are deterministic.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputState _script = new();
    private bool _foreground = true;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        Width = width;
        Height = height;
    }

    public string Name => "headless";
    public bool IsHeadless => true;
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>
    /// The interface only reads this; the setter lets a test stage a close request.
    /// </summary>
    public bool CloseRequested { get; set; }
    public bool IsForeground => _foreground;
    public IAudioDevice Audio { get; } = new NullAudioDevice("headless");

    public void Open(WindowOptions options) { }
    public void SetTargetFps(int fps) { }

    public void Resize(int width, int height) { Width = width; Height = height; }

    /// <summary>Minimise/restore as the window manager would.</summary>
    public void SetForeground(bool foreground) => _foreground = foreground;

    // ---- scripted input (window pixels, y up) ----
    public void MovePointer(Vector2 pos) => _script.PointerPosition = pos;
    public void PointerDown(Vector2 pos) { _script.PointerPosition = pos; _script.PointerHeld = true; }
    public void PointerUp(Vector2 pos) { _script.PointerPosition = pos; _script.PointerHeld = false; }
    /// <summary>
    /// Releases the pointer where it is, without moving it.
    /// </summary>
    public void PointerUp() => _script.PointerHeld = false;
    public void SecondaryDown(Vector2 pos) { _script.PointerPosition = pos; _script.SecondaryHeld = true; }
    public void SecondaryUp(Vector2 pos) { _script.PointerPosition = pos; _script.SecondaryHeld = false; }
    /// <summary>
    /// Adds up until the next poll: scrolls of 1 and 2 arrive as 3.
    /// </summary>
    public void Scroll(Vector2 delta) => _script.ScrollDelta += delta;
    /// <summary>
    /// SetKey records an edge only when the held state changes, so repeating this call for a held
    /// key gives no second KeysDown.
    /// </summary>
    public void KeyDown(KeyCode key) => _script.SetKey(key, true);
    public void KeyUp(KeyCode key) => _script.SetKey(key, false);

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(KeyCode key) { _script.SetKey(key, true); _script.KeysHeld[(int)key] = false; _script.KeysUp[(int)key] = true; }

    /// <summary>Text typed before the next frame ('\b' backspace, '\n' return, '\t' tab).</summary>
    public void TypeText(string text) => _script.TypedText.Append(text);

    /// <summary>
    /// Overwrites the caller's values but leaves its PointerPresent as it was.
    /// </summary>
    public void PollInput(InputState state)
    {
        state.PointerPosition = _script.PointerPosition;
        state.PointerHeld = _script.PointerHeld;
        state.SecondaryHeld = _script.SecondaryHeld;
        state.ScrollDelta = _script.ScrollDelta;
        // Contents are copied, not array references, so clearing the script below cannot wipe what
        // the caller received. A key tapped from rest arrives with both edges set and KeysHeld
        // false.
        Array.Copy(_script.KeysHeld, state.KeysHeld, state.KeysHeld.Length);
        Array.Copy(_script.KeysDown, state.KeysDown, state.KeysDown.Length);
        Array.Copy(_script.KeysUp, state.KeysUp, state.KeysUp.Length);
        state.TypedText.Clear().Append(_script.TypedText);
        // Must follow the copies, or edges, scrolling and text would be lost before anyone saw
        // them.
        _script.ClearFrameEdges();
    }

    public IRenderer? BeginFrame(Color clear) => null;
    public void EndFrame() { }
    public bool SaveScreenshot(string path) => false;

    /// <summary>
    /// Depends on length and size only, whatever the font: 10 characters at size 20 measure 110 by
    /// 24.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.55f, size * 1.2f);

    public void Dispose() { }
}
