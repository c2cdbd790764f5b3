using Engine.Core;

namespace Game.Restoration;

/// <summary>
/// One picture of a site: an icon ("Textures/Ancient/" + name), a drawn pill, arch or oval, or ripples
/// spreading on water. <paramref name="Cut"/> is the share of the icon's height hidden at its foot (a lawn
/// drawn under a house would sit on our ground as a bright slab); <paramref name="Motion"/> gives the
/// picture a little life of its own.
/// </summary>
public sealed record ArtPart(string? Icon, Vector2 Pos, Vector2 Size, Color Color, ArtShape Shape = ArtShape.Icon, float Cut = 0, ArtMotion Motion = ArtMotion.None);

/// <summary>Small, slow motions: bobbing, smoke rising, twinkling, drifting to and fro.</summary>
public enum ArtMotion { None, Bob, Smoke, Twinkle, Drift }

public enum ArtShape { Icon, Pill, Arch, Oval, Ripples }

/// <summary>What a step changes on its site: ruin pictures that go, restored pictures that come.</summary>
public sealed record StepArt(int Step, ArtPart[] Ruins, ArtPart[] Pieces);

/// <summary>A site's scene: its colours, fixed scenery and the steps in drawing order (back first).</summary>
public sealed record SiteArt(Color SkyTop, Color SkyBottom, Color Hill, Color GroundTop, Color GroundBottom, ArtPart[] Deco, StepArt[] Steps)
{
    public StepArt? Step(int stepNo) => Array.Find(Steps, s => s.Step == stepNo);
}

/// <summary>
/// The scenes of the sites, composed from icons on a drawn backdrop. Positions are in the site
/// view's picture area (1000 × 1000, centre at 0,0; the ground line is near y = -150).
/// </summary>
public static class SiteArtView
{
    public const string TexturePrefix = "Textures/Ancient/";

    static ArtPart I(string icon, float x, float y, float size) => new(icon, new Vector2(x, y), new Vector2(size, size), Color.white);
    // Sits the picture's drawn foot on y (the icons leave some air under it); cut hides a drawn lawn.
    static ArtPart G(string icon, float x, float footY, float size, float foot = 3f / 32, float cut = 0) =>
        new(icon, new Vector2(x, footY + size / 2 - size * Math.Max(foot, cut)), new Vector2(size, size), Color.white, Cut: cut);
    static ArtPart M(ArtPart p, ArtMotion m) => p with { Motion = m };
    static ArtPart Trim(ArtPart p, float cut) => p with { Cut = cut };
    static ArtPart P(Color c, float x, float y, float w, float h) => new(null, new Vector2(x, y), new Vector2(w, h), c, ArtShape.Pill);
    static ArtPart O(Color c, float x, float y, float w, float h) => new(null, new Vector2(x, y), new Vector2(w, h), c, ArtShape.Oval);
    static ArtPart Ripples(float x, float y, float w, float h) => new(null, new Vector2(x, y), new Vector2(w, h), new Color(1, 1, 1, 0.75f), ArtShape.Ripples);
    /// <summary>A puff of smoke rising from a house's chimney (its top is at -0.25, +0.41 of the picture's size from its centre).</summary>
    static ArtPart Chimney(float houseX, float houseCentreY, float houseSize) =>
        M(I("cloud", houseX - houseSize * 0.25f, houseCentreY + houseSize * 0.45f, houseSize * 0.3f), ArtMotion.Smoke);
    static ArtPart A(Color c, float x, float y, float w, float h) => new(null, new Vector2(x, y), new Vector2(w, h), c, ArtShape.Arch);
    static StepArt S(int step, ArtPart[] ruins, params ArtPart[] pieces) => new(step, ruins, pieces);
    static ArtPart[] R(params ArtPart[] parts) => parts;
    static readonly ArtPart[] None = Array.Empty<ArtPart>();
    static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    static readonly Color Paving = C(222, 206, 178), Gold = C(246, 214, 120), Timber = C(150, 98, 62),
        Water = C(104, 178, 236), Stone = C(196, 186, 172);

    static readonly SiteArt[] Sites =
    {
        // 1 Market Fountain: a town square.
        new(C(140, 200, 245), C(224, 242, 252), C(150, 205, 110), C(196, 222, 128), C(150, 196, 92),
            // The houses' chimneys smoke (their centres: foot + size / 2 - the cut lawn).
            R(I("evergreen-tree", -460, -60, 220), I("deciduous-tree", 450, -50, 240), G("house", -340, -150, 130, cut: 5f / 32), Chimney(-340, -105, 130),
                G("house", -235, -140, 104, cut: 5f / 32), Chimney(-235, -104, 104), I("potted-plant", -440, -500, 110), I("herb", 450, -510, 100)),
            new[]
            {
                S(3, None, G("classical-building", 300, -150, 230, foot: 2f / 32)),
                S(4, None, P(Paving, 0, -250, 780, 190)),
                S(2, R(I("rock", -20, -190, 210), I("wood", 120, -240, 110)), I("fountain", 0, -110, 380)),
                S(5, None, M(I("droplet", 0, 50, 60), ArtMotion.Bob)),
                // Water in the lower bowl (drawn over the fountain), rippling; a dove comes and goes.
                S(6, None, O(Water, 0, -102, 250, 26), Ripples(0, -102, 240, 26), M(I("sparkles", 130, 40, 80), ArtMotion.Twinkle), M(I("dove", 330, 330, 90), ArtMotion.Drift)),
                S(1, R(I("rock", -330, -300, 150), I("wood", 330, -330, 150), I("brick", 220, -230, 100)),
                    I("tulip", -380, -350, 110), I("sunflower", 380, -330, 130)),
            }),
        // 2 Old Farmhouse: a yard in the fields.
        new(C(150, 210, 250), C(236, 246, 230), C(170, 210, 110), C(200, 226, 120), C(160, 200, 88),
            R(I("evergreen-tree", -470, -50, 200), I("ear-of-corn", 470, -120, 120), I("deciduous-tree", -440, -480, 160), I("ear-of-corn", 450, -500, 100)),
            new[]
            {
                S(7, None, M(I("cloud", -100, 95, 64), ArtMotion.Smoke)),
                S(3, R(I("derelict-house", 0, -70, 400)), G("house", 0, -232, 400, cut: 5f / 32)),
                S(4, None, I("hut", 330, -90, 210)),
                S(5, None, I("sunflower", -420, -210, 120), I("sunflower", -320, -220, 110)),
                S(1, None, P(Timber, -300, -262, 270, 22), P(Timber, -300, -302, 270, 22), P(Timber, -410, -280, 26, 100), P(Timber, -190, -280, 26, 100),
                    P(Timber, 300, -262, 270, 22), P(Timber, 300, -302, 270, 22), P(Timber, 190, -280, 26, 100), P(Timber, 410, -280, 26, 100)),
                S(2, R(I("rock", -150, -340, 140), I("fallen-leaf", 160, -360, 90), I("rock", 330, -310, 110)), I("sheaf-of-rice", -170, -340, 120)),
                S(6, None, I("tulip", -20, -390, 90), I("herb", 80, -390, 90), I("potted-plant", 180, -370, 100)),
                S(8, None, I("placard", -330, -380, 140), M(I("chicken", 400, -390, 110), ArtMotion.Bob)),
            }),
        // 3 Sun Temple: sand and gold.
        new(C(255, 196, 128), C(255, 236, 196), C(226, 176, 110), C(240, 208, 146), C(214, 170, 108),
            R(I("cactus", -460, -120, 150), I("palm-tree", 450, -60, 220), I("cactus", 450, -500, 110), I("rock", -450, -510, 90)),
            new[]
            {
                S(7, None, I("sun", 0, 340, 210)),
                S(2, None, I("moai", -360, -70, 210), I("moai", 360, -70, 210)),
                S(8, None, P(Gold, 0, -290, 820, 170)),
                S(3, R(I("rock", 0, -130, 280), I("brick", 130, -180, 120)), I("hindu-temple", 0, -60, 440)),
                S(5, None, I("sparkles", 0, -185, 100)),
                S(4, None, I("candle", -110, -310, 90), I("candle", 110, -310, 90)),
                S(6, None, I("amphora", -260, -340, 130), I("amphora", 260, -340, 130)),
                S(9, None, M(I("fire", -440, -250, 110), ArtMotion.Twinkle), M(I("fire", 440, -250, 110), ArtMotion.Twinkle)),
                S(1, R(I("fallen-leaf", -130, -410, 80), I("rock", 130, -420, 90), I("fallen-leaf", 300, -430, 70)), I("sparkles", 0, -420, 80)),
            }),
        // 4 Harbour Bridge: a bridge over the water.
        new(C(150, 206, 250), C(232, 246, 255), C(120, 180, 120), C(100, 176, 232), C(56, 122, 200),
            R(P(C(236, 214, 160), -470, -150, 360, 150), P(C(236, 214, 160), 470, -150, 360, 150), I("evergreen-tree", -440, -20, 170), I("tropical-fish", 420, -520, 80)),
            new[]
            {
                S(9, None, I("triangular-flag", -250, 90, 100), I("triangular-flag", 250, 90, 100)),
                S(8, None, I("tokyo-tower", -250, -20, 180), I("tokyo-tower", 250, -20, 180)),
                S(4, None, A(Stone, -190, -250, 340, 300), A(Stone, 190, -250, 340, 300)),
                S(1, None, P(Timber, -190, -260, 30, 220), P(Timber, 190, -260, 30, 220)),
                S(3, None, P(Timber, 0, -120, 800, 46)),
                S(5, None, P(Stone, 0, -100, 800, 22)),
                S(6, None, P(C(110, 70, 44), 0, -70, 780, 10), P(C(110, 70, 44), 0, -82, 10, 34)),
                S(7, None, I("red-paper-lantern", -120, -42, 64), I("red-paper-lantern", 120, -42, 64)),
                S(2, R(I("rock", -290, -380, 120), I("rock", 250, -400, 100)), I("tropical-fish", -260, -400, 90)),
                S(10, None, M(I("sailboat", 320, -350, 180), ArtMotion.Bob), Ripples(320, -430, 200, 34), I("anchor", -400, -320, 100)),
            }),
        // 5 Hill Castle: a castle under the mountains.
        new(C(150, 168, 236), C(242, 214, 232), C(130, 170, 120), C(160, 200, 110), C(110, 160, 86),
            R(Trim(I("snow-capped-mountain", -300, 0, 380), 12f / 32), Trim(I("mountain", 320, 0, 320), 12f / 32), I("evergreen-tree", -450, -480, 150), I("evergreen-tree", 450, -490, 140)),
            new[]
            {
                S(10, None, G("crown", 0, 145, 80, foot: 6f / 32)),
                S(8, None, G("triangular-flag", -182, -196, 90, foot: 2f / 32), G("triangular-flag", 238, -196, 90, foot: 2f / 32)),
                S(11, None, M(G("fire", -390, -96, 84, foot: 2f / 32), ArtMotion.Twinkle)),
                S(12, None, G("bell", 390, -104, 76, foot: 2f / 32)),
                S(5, R(I("rock", 0, -130, 300)), I("castle", 0, -40, 440)),
                S(7, None, I("classical-building", -390, -170, 200)),
                S(3, None, I("hut", 390, -180, 190)),
                S(4, None, I("brick", -210, -240, 100), I("brick", -110, -250, 100), I("brick", 110, -250, 100), I("brick", 210, -240, 100)),
                S(6, None, I("ladder", -300, -200, 130)),
                S(1, R(I("rock", -250, -340, 120), I("rock", 260, -350, 110)), P(Water, 0, -330, 880, 110)),
                S(2, None, P(Timber, 0, -330, 170, 130)),
                S(9, None, I("bread", -390, -410, 90), I("cheese-wedge", -290, -420, 80), I("basket", 390, -410, 100)),
            }),
    };

    /// <summary>The scene of a site; sites past the drawn ones reuse the last scenes in turn.</summary>
    public static SiteArt Get(int ancientId)
    {
        int i = Math.Max(0, ancientId - 1);
        return Sites[i < Sites.Length ? i : i % Sites.Length];
    }
}
