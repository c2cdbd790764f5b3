/*
 * Holds the board's shared colours as read-only values, so that code drawing different parts
 * agrees on them: BoardMap takes the two tile colours for its checkerboard, and BoardRootTemplate
 * the wood and grout colours for the frame.
 */
using Engine.Core;

namespace Game.Board;

/// <summary>Colours of the board: a wooden stall with cream tiles.</summary>
public static class BoardPalette
{
    public static readonly Color Wood = Color.FromBytes(176, 112, 64);
    public static readonly Color WoodDark = Color.FromBytes(128, 76, 40);
    public static readonly Color TileLight = Color.FromBytes(255, 249, 232);
    public static readonly Color TileDark = Color.FromBytes(250, 236, 208);
    public static readonly Color Grout = Color.FromBytes(226, 196, 152);
    public static readonly Color Select = Color.FromBytes(255, 158, 46);
    public static readonly Color Wanted = Color.FromBytes(104, 196, 82);
    public static readonly Color Carton = Color.FromBytes(214, 160, 96);
    public static readonly Color CartonDark = Color.FromBytes(168, 112, 58);
    public static readonly Color Tape = Color.FromBytes(236, 204, 150);
    /// <summary>
    /// Given as 0 to 1 floats with alpha 0.42, so what lies behind shows through.
    /// </summary>
    public static readonly Color Bubble = new(0.55f, 0.82f, 1f, 0.42f);
    public static readonly Color Ink = Color.FromBytes(92, 54, 30);
}
