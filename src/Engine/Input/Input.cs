/*
 * Answers key and pointer queries from the current host's input state; with no host, keys and
 * buttons read false, and position and scroll read zero.
 */
namespace Engine;

/// <summary>Polling access to this frame's keys and pointer (the mouse is touch 0).</summary>
public static class Input
{
    private static InputState? State => EngineHost.Current?.InputState;

    public static bool multiTouchEnabled { get; set; }

    /// <summary>
    /// The key's numeric value is the array index, so it must lie within the array.
    /// </summary>
    public static bool GetKeyDown(KeyCode key) => State?.KeysDown[(int)key] ?? false;
    public static bool GetKeyUp(KeyCode key) => State?.KeysUp[(int)key] ?? false;
    public static bool GetKey(KeyCode key) => State?.KeysHeld[(int)key] ?? false;

    public static Vector3 mousePosition
    {
        get { var p = State?.PointerPosition ?? Vector2.Zero; return new Vector3(p.X, p.Y, 0); }
    }

    public static bool GetMouseButton(int button) => button == 0 && (State?.PointerHeld ?? false);
    public static Vector2 mouseScrollDelta => State?.ScrollDelta ?? Vector2.Zero;
}
