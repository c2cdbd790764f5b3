/*
 * Holds the colours the interface shares as static read-only values, given either as bytes from 0
 * to 255 or as four floats from 0 to 1.
 */
using Engine.Core;

namespace Game.UI;

/// <summary>The game's colours: a warm market morning.</summary>
public static class UiPalette
{
    public static readonly Color SkyTop = Color.FromBytes(255, 214, 120);
    public static readonly Color SkyBottom = Color.FromBytes(255, 150, 84);
    public static readonly Color Sun = Color.FromBytes(255, 241, 176);
    /// <summary>
    /// The fourth float is alpha: at 0.22, ordinary blending leaves 78% of the background showing.
    /// </summary>
    public static readonly Color SunRay = new(1f, 0.97f, 0.8f, 0.22f);
    public static readonly Color Cream = Color.FromBytes(255, 248, 231);
    public static readonly Color CreamShade = Color.FromBytes(246, 226, 196);
    public static readonly Color Brown = Color.FromBytes(110, 64, 38);
    public static readonly Color BrownSoft = Color.FromBytes(150, 98, 62);
    public static readonly Color Orange = Color.FromBytes(255, 140, 56);
    public static readonly Color Coral = Color.FromBytes(240, 96, 80);
    public static readonly Color Leaf = Color.FromBytes(118, 196, 84);
    public static readonly Color LeafDark = Color.FromBytes(74, 150, 58);
    public static readonly Color Awning = Color.FromBytes(232, 76, 72);
    /// <summary>
    /// At alpha 0.62, ordinary blending keeps 38% of what lies underneath.
    /// </summary>
    public static readonly Color Dim = new(0.16f, 0.09f, 0.05f, 0.62f);
}
