using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// Builds a site's picture from its <see cref="SiteArt"/>: a backdrop with depth (sky, sun, far hills
/// fading into the haze with a tree line, the ground), scenery, one node per step, and a little life:
/// clouds crossing the sky, smoke, ripples. Every motion is small and slow, on endless tweens the engine
/// shows at its ambient rate, so a screen left alone redraws only a few small areas.
/// </summary>
public static class SiteArtBuilder
{
    public static readonly Vector2 Area = new(1000, 1000);
    static readonly Color Ghost = new(0.22f, 0.16f, 0.3f, 0.16f);
    static readonly Color Shadow = new(0.1f, 0.12f, 0.05f, 0.18f);

    /// <summary>The picture of site <paramref name="ancientId"/> under <paramref name="parent"/>, nothing of it built yet.</summary>
    public static GameObject Build(RectTransform parent, int ancientId)
    {
        SiteArt art = SiteArtView.Get(ancientId);
        var root = Ui.Child("ancient" + ancientId, parent, Vector2.Zero, Area);
        // Backdrop: the sky and hills reach far past the area so a wide or tall window shows no edge.
        var sky = Ui.Child("sky", root.rectTransform, new Vector2(0, 700), new Vector2(4000, 2000));
        Ui.Gradient(sky, art.SkyTop, art.SkyBottom);
        // A soft sun high on the right, behind everything.
        Ui.Disc(Ui.Child("sunGlow", root.rectTransform, new Vector2(330, 420), new Vector2(260, 260)), new Color(1f, 0.98f, 0.85f, 0.25f));
        Ui.Disc(Ui.Child("sun", root.rectTransform, new Vector2(330, 420), new Vector2(150, 150)), new Color(1f, 0.96f, 0.78f, 0.9f));
        Clouds(root.rectTransform);
        // Far to near: each band of hills a little stronger than the one behind it, the far ones lost in the haze;
        // a low band runs out to the sides of a wide window.
        Color haze = Mix(art.Hill, art.SkyBottom, 0.62f), mid = Mix(art.Hill, art.SkyBottom, 0.35f);
        Ui.Disc(Ui.Child("hillFarthest", root.rectTransform, new Vector2(-260, -110), new Vector2(1900, 420)), haze);
        Ui.Disc(Ui.Child("hillFar", root.rectTransform, new Vector2(520, -130), new Vector2(1500, 380)), haze);
        TreeLine(root.rectTransform, mid);
        Ui.Disc(Ui.Child("hillLow", root.rectTransform, new Vector2(0, -180), new Vector2(4200, 300)), Tint(art.Hill, 0.97f));
        Ui.Disc(Ui.Child("hillBack", root.rectTransform, new Vector2(-380, -170), new Vector2(1100, 420)), Tint(art.Hill, 0.92f));
        Ui.Disc(Ui.Child("hillFront", root.rectTransform, new Vector2(420, -190), new Vector2(1200, 380)), art.Hill);
        var ground = Ui.Child("ground", root.rectTransform, new Vector2(0, -1150), new Vector2(4000, 2000));
        Ui.Gradient(ground, art.GroundTop, art.GroundBottom);
        AddParts(root.rectTransform, art.Deco, shadows: true);

        var res = Ui.Stretch("res", root.rectTransform);
        foreach (StepArt step in art.Steps)
        {
            var node = Ui.Stretch(step.Step.ToString(CultureInfo.InvariantCulture), res.rectTransform);
            var ghost = Ui.Stretch("ghost", node.rectTransform);
            // Only pictures on the ground get an outline: a drawn floor would read as a grey blot, and
            // what appears in the sky is a surprise.
            foreach (RectTransform part in AddParts(ghost.rectTransform, Array.FindAll(step.Pieces, p => p.Shape == ArtShape.Icon && p.Pos.Y < 0), shadows: false))
                if (IconOf(part) is { } g) g.color = Ghost;
            if (step.Ruins.Length > 0) AddParts(Ui.Stretch("res", node.rectTransform).rectTransform, step.Ruins, shadows: true);
            Ui.Stretch("pos", node.rectTransform);
        }
        return root;
    }

    /// <summary>Places <paramref name="parts"/> under <paramref name="parent"/>; returns each part (a shadow rides on its part).</summary>
    public static List<RectTransform> AddParts(RectTransform parent, ArtPart[] parts, bool shadows)
    {
        var made = new List<RectTransform>(parts.Length);
        foreach (ArtPart p in parts)
        {
            var go = Ui.Child(p.Icon ?? p.Shape.ToString(), parent, p.Pos, p.Size);
            float cut = Math.Clamp(p.Cut, 0, 0.5f);
            if (shadows && p.Shape == ArtShape.Icon && p.Pos.Y < 0)
            {
                // On the ground: a soft shadow under the picture's foot.
                float footY = -p.Size.Y * (cut > 0 ? 0.5f - cut : 0.44f);
                var sh = Ui.Child("shadow", go.rectTransform, new Vector2(0, footY), new Vector2(p.Size.X * 0.78f, p.Size.Y * 0.13f));
                Ui.Disc(sh, Shadow);
            }
            switch (p.Shape)
            {
                case ArtShape.Icon when cut > 0:
                    // The foot is cut off by a clip the height of what stays; the picture keeps its size inside it.
                    var clip = Ui.Child("icon", go.rectTransform, new Vector2(0, p.Size.Y * cut / 2), new Vector2(p.Size.X, p.Size.Y * (1 - cut)));
                    clip.AddComponent<RectMask2D>();
                    Ui.Icon(Ui.Child("img", clip.rectTransform, new Vector2(0, -p.Size.Y * cut / 2), p.Size), SiteArtView.TexturePrefix + p.Icon);
                    break;
                case ArtShape.Icon:
                    var icon = Ui.Stretch("icon", go.rectTransform);
                    Ui.Icon(icon, SiteArtView.TexturePrefix + p.Icon);
                    break;
                case ArtShape.Pill:
                    Ui.Rounded(go, Math.Min(p.Size.X, p.Size.Y) / 2, p.Color);
                    break;
                case ArtShape.Oval:
                    // Water or a patch of ground: its rim a shade darker, so it lies there rather than floats.
                    var rim = Ui.Rounded(go, Math.Min(p.Size.X, p.Size.Y) / 2, p.Color);
                    rim.outlineWidth = 4;
                    rim.outlineColor = Tint(p.Color, 0.86f);
                    break;
                case ArtShape.Ripples:
                    SceneLife.Ripples(go.rectTransform, p.Color);
                    break;
                case ArtShape.Arch:
                    var arch = Ui.Rounded(go, 0, p.Color);
                    arch.kind = Shape.Kind.Ring;
                    arch.thickness = Math.Min(p.Size.X, p.Size.Y) * 0.16f;
                    // The upper half, from the left foot over the top to the right foot.
                    arch.startAngle = 180;
                    arch.clockwise = true;
                    arch.sweepAngle = 180;
                    break;
            }
            Animate(go.rectTransform, p.Motion);
            made.Add(go.rectTransform);
        }
        return made;
    }

    /// <summary>The picture of part <paramref name="part"/> (inside its clip when its foot is cut).</summary>
    public static Graphic? IconOf(RectTransform part)
    {
        var icon = part.Find("icon");
        if (icon == null) return null;
        return icon.GetComponent<Graphic>() ?? icon.Find("img")?.GetComponent<Graphic>();
    }

    // Small, slow, looping tweens: the engine holds endless loops still a while after the last input,
    // so a scene left alone comes to rest; each moves one small picture, so little is redrawn.
    static void Animate(RectTransform part, ArtMotion motion)
    {
        switch (motion)
        {
            case ArtMotion.Bob:
                part.DOAnchorPosY(part.anchoredPosition.Y + 10, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
            case ArtMotion.Smoke:
                // A puff rising from the chimney, growing and thinning out, then again.
                var g = IconOf(part);
                if (g != null) { g.color = new Color(1, 1, 1, 0.8f); g.DOFade(0f, 3.2f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Restart); }
                part.DOAnchorPosY(part.anchoredPosition.Y + 150, 3.2f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Restart);
                part.DOAnchorPosX(part.anchoredPosition.X + 40, 3.2f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Restart);
                break;
            case ArtMotion.Twinkle:
                part.DOScale(1.08f, 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
            case ArtMotion.Drift:
                part.DOAnchorPosX(part.anchoredPosition.X - 120, 7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
        }
    }

    // Three clouds of different sizes crossing the sky slowly, each at its own height and pace.
    static void Clouds(RectTransform parent)
    {
        (float x, float y, float size, float speed)[] clouds = { (-330, 400, 190, 9), (360, 240, 140, 13), (60, 500, 110, 6) };
        for (int i = 0; i < clouds.Length; i++)
        {
            var (x, y, size, speed) = clouds[i];
            var c = Ui.Child("cloud" + i.ToString(CultureInfo.InvariantCulture), parent, new Vector2(x, y), new Vector2(size, size * 0.62f));
            Ui.Icon(c, SiteArtView.TexturePrefix + "cloud").color = new Color(1, 1, 1, 0.9f);
            c.AddComponent<SceneLife>().Drift(speed, 900);
        }
    }

    // A row of small far trees along the far hills, in the haze's colour.
    static void TreeLine(RectTransform parent, Color color)
    {
        float[] xs = { -700, -560, -430, -320, -190, 210, 330, 470, 620, 760 };
        for (int i = 0; i < xs.Length; i++)
        {
            float s = 56 + (i * 37 % 30);
            var t = Ui.Child("farTree" + i.ToString(CultureInfo.InvariantCulture), parent, new Vector2(xs[i], 62 + (i * 23 % 30)), new Vector2(s, s));
            Ui.Icon(t, SiteArtView.TexturePrefix + (i % 3 == 0 ? "deciduous-tree" : "evergreen-tree")).color = new Color(color.r, color.g, color.b, 0.55f);
        }
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    static Color Tint(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);
}
