using Engine.UI;

namespace Engine.Core;

/// <summary>
/// What the last drawn frame redrew and why, for <c>--stats</c> and the benches. The graphics behind it are
/// recorded only while <see cref="Enabled"/>; the counts always.
/// </summary>
public static class FrameTrace
{
    /// <summary>Records which graphics changed and what changed the tree (costs a little per frame).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Frames drawn so far by the current host.</summary>
    public static long DrawnFrames { get; internal set; }

    /// <summary>The last drawn frame redrew the whole window; <see cref="WholeCause"/> says why.</summary>
    public static bool Whole { get; internal set; }

    public static string? WholeCause { get; internal set; }

    /// <summary>Pixels the last drawn frame redrew, and in how many rectangles.</summary>
    public static long Pixels { get; internal set; }

    public static int Rectangles { get; internal set; }

    /// <summary>While enabled: the graphics whose change the last drawn frame redrew, each with its share of pixels.</summary>
    public static IReadOnlyList<(Graphic graphic, float pixels)> Changed => s_changed;

    /// <summary>While enabled: what changed the tree or the draw order first since the frame before.</summary>
    public static object? TreeChangedBy { get; private set; }

    internal static readonly List<(Graphic graphic, float pixels)> s_changed = new(64);
    private static object? s_treeSource;

    internal static void NoteTreeChange(object? source)
    {
        if (Enabled && s_treeSource == null) s_treeSource = source;
    }

    internal static void NoteChanged(Graphic g, float pixels)
    {
        if (Enabled) s_changed.Add((g, pixels));
    }

    /// <summary>A frame was drawn: what the damage pass recorded becomes the last frame's.</summary>
    internal static void FrameDrawn(bool whole, string? cause, long pixels, int rectangles)
    {
        DrawnFrames++;
        Whole = whole;
        WholeCause = whole ? cause ?? "whole" : null;
        Pixels = pixels;
        Rectangles = rectangles;
        TreeChangedBy = s_treeSource;
        s_treeSource = null;
        if (whole) s_changed.Clear();
    }

    /// <summary>Starts collecting for the next frame (the last frame's list is kept until then).</summary>
    internal static void BeginDamage() => s_changed.Clear();

    internal static void Reset()
    {
        DrawnFrames = 0;
        Whole = false;
        WholeCause = null;
        Pixels = 0;
        Rectangles = 0;
        s_changed.Clear();
        s_treeSource = null;
        TreeChangedBy = null;
    }
}
