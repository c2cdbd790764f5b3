namespace Engine.Core;

/// <summary>
/// Whether the picture may differ from the last one shown. Anything that changes what is drawn (a transform,
/// a graphic, the tree, a texture arriving) raises it; a window backend that can skip frames then draws only
/// when it is up, so a still screen costs next to nothing.
/// </summary>
public static class Redraw
{
    internal static bool s_pending = true;

    // The whole picture must be drawn again, not just the parts of the graphics that changed.
    internal static bool s_full = true;

    // Why, the first reason since the last drawn frame (for --stats).
    internal static string? s_fullCause = "first frame";

    /// <summary>Asks for the next frame to be drawn whole, e.g. after something outside the scene changed what it shows.</summary>
    public static void Request() => RequestFull("requested");

    /// <summary>True when something changed since the last drawn frame.</summary>
    public static bool Pending => s_pending;

    internal static void Reset() { s_pending = true; s_full = true; s_fullCause = "first frame"; }

    internal static void RequestFull(string cause)
    {
        s_pending = true;
        s_full = true;
        s_fullCause ??= cause;
    }

    /// <summary>Called once a frame has been drawn.</summary>
    internal static void Drawn() { s_pending = false; s_full = false; s_fullCause = null; }
}
