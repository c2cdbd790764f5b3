using Engine.Backend;
using Engine.Core;

namespace Engine.EventSystems;

/// <summary>Polling access to this frame's keys and pointer. The mouse is touch 0: a held button is a touch.</summary>
public static class Input
{
    private static InputState? State => EngineHost.Current?.InputState;

    // Written once per frame by the input module, before any update runs.
    internal static Touch s_touch;
    internal static int s_touchCount;

    public static bool multiTouchEnabled { get; set; }
    public static bool touchSupported => true;

    public static bool GetKeyDown(KeyCode key) => State?.KeysDown[(int)key] ?? false;
    public static bool GetKeyUp(KeyCode key) => State?.KeysUp[(int)key] ?? false;
    public static bool GetKey(KeyCode key) => State?.KeysHeld[(int)key] ?? false;

    public static Vector3 mousePosition
    {
        get { var p = State?.PointerPosition ?? Vector2.Zero; return new Vector3(p.X, p.Y, 0); }
    }

    /// <summary>Text typed this frame: characters, '\b' for backspace, '\n' for return, '\t' for tab.</summary>
    public static string inputString => State is { } s && s.TypedText.Length > 0 ? s.TypedText.ToString() : "";

    /// <summary>Some key went down this frame.</summary>
    public static bool anyKeyDown => State is { } s && Array.IndexOf(s.KeysDown, true) >= 0;

    /// <summary>Button 0 is the primary (touch 0), 1 the secondary.</summary>
    public static bool GetMouseButton(int button) => button switch
    {
        0 => State?.PointerHeld ?? false,
        1 => State?.SecondaryHeld ?? false,
        _ => false,
    };
    public static bool GetMouseButtonDown(int button) => button == 0 && s_touchCount > 0 && s_touch.phase == TouchPhase.Began;
    public static bool GetMouseButtonUp(int button) => button == 0 && s_touchCount > 0 && s_touch.phase == TouchPhase.Ended;
    public static Vector2 mouseScrollDelta => State?.ScrollDelta ?? Vector2.Zero;

    /// <summary>1 while the pointer is held and on the frame it is released (phase Ended), else 0.</summary>
    public static int touchCount => s_touchCount;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || s_touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "no touch with this index");
        return s_touch;
    }

    internal static void Reset() { s_touch = default; s_touchCount = 0; }
}
