namespace Engine.Backend;

/// <summary>
/// What the backend saw this frame. Positions are window pixels with the origin at the
/// bottom-left and y up (the world space of the UI). The mouse is touch 0.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    /// <summary>The secondary (right) mouse button; it never makes a touch.</summary>
    public bool SecondaryHeld;
    public bool PointerPresent = true;
    public Vector2 ScrollDelta;

    /// <summary>
    /// Text typed this frame, in order: characters as the keyboard layout makes them, '\b' for each
    /// backspace (repeats included), '\n' for return, '\t' for tab.
    /// </summary>
    public readonly System.Text.StringBuilder TypedText = new();

    public readonly bool[] KeysHeld = new bool[(int)KeyCode.Count];
    public readonly bool[] KeysDown = new bool[(int)KeyCode.Count];
    public readonly bool[] KeysUp = new bool[(int)KeyCode.Count];

    /// <summary>Any key is down (a held key may drive something every frame).</summary>
    public bool AnyKeyHeld => Array.IndexOf(KeysHeld, true) >= 0;

    public void ClearFrameEdges()
    {
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        ScrollDelta = Vector2.Zero;
        TypedText.Clear();
    }

    public void SetKey(KeyCode key, bool held)
    {
        int i = (int)key;
        if (KeysHeld[i] == held) return;
        KeysHeld[i] = held;
        if (held) KeysDown[i] = true; else KeysUp[i] = true;
    }
}
