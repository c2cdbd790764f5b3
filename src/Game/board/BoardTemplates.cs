/*
 * Builds the board's small visual objects in code, one builder for each "Battle/" template path.
 * That prefix is the one BoardRules.GetTemplateInstance puts before a name, so a path changed here
 * must change with the names callers ask for. Each builder returns a root with no parent, which is
 * given when an instance is made. The glowing ones also start an endless tween.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>The small board templates: tiles, generator tags, sparkles and the two highlights.</summary>
public static class BoardTemplates
{
    /// <summary>
    /// The face is inset 4 units a side and the rim 3, so the tile's edge stays visible between
    /// neighbours. Tile's Face, Rimg and Trans are set here and must stay wired.
    /// </summary>
    [Template("Battle/MapTile")]
    static GameObject BuildTile()
    {
        float s = BoardMap.CellSize;
        var root = Ui.Child("MapTile", null, Vector2.Zero, new Vector2(s, s));
        var tile = root.AddComponent<Tile>();
        var face = Ui.Child("face", root.rectTransform, Vector2.Zero, new Vector2(s - 8, s - 8));
        tile.Face = Ui.Rounded(face, 20, BoardPalette.TileLight);
        var wanted = Ui.Child("rimg", root.rectTransform, Vector2.Zero, new Vector2(s - 6, s - 6));
        var rim = Ui.Rounded(wanted, 22, new Color(0.55f, 0.85f, 0.45f, 0.35f));
        rim.outlineWidth = 6;
        rim.outlineColor = BoardPalette.Wanted;
        // Starts hidden; it shows only once something enables Rimg.
        rim.enabled = false;
        tile.Rimg = rim;
        tile.Trans = root.rectTransform;
        return root;
    }

    [Template("Battle/ProductEnergyTag")]
    static GameObject BuildEnergyTag()
    {
        var root = Ui.Child("ProductEnergyTag", null, Vector2.Zero, new Vector2(46, 46));
        // The shelf's stock to the left of the energy mark ("8" then the bolt).
        var stock = Ui.Child("stock", root.rectTransform, new Vector2(-30, -1), new Vector2(44, 34));
        var pill = Ui.Rounded(stock, 17, new Color(0.27f, 0.16f, 0.09f, 0.88f));
        GrowWithText.On(stock, Vector2.One, new Vector2(1, 0));
        pill.outlineWidth = 2;
        pill.outlineColor = new Color(1, 1, 1, 0.8f);
        var num = Ui.Label(Ui.Stretch("num", stock.rectTransform), "", 24, Color.white);
        // Keeps the number out of the pill's right end, where the disc overlaps it: the pill
        // reaches x = -8, while the disc starts at -23.
        num.rectTransform.offsetMax = new Vector2(-12, 0);
        num.resizeTextForBestFit = true;
        num.resizeTextMinSize = 14;
        num.resizeTextMaxSize = 24;
        // Made after the pill so that it is drawn over the pill's end; the icon comes last, on top
        // of both.
        var disc = Ui.Disc(Ui.Stretch("disc", root.rectTransform), Color.FromBytes(255, 214, 64));
        disc.outlineWidth = 4;
        disc.outlineColor = Color.white;
        Ui.Icon(Ui.Child("icon", root.rectTransform, Vector2.Zero, new Vector2(32, 32)), "Textures/ItemsIcon/Energy");
        return root;
    }

    /// <summary>
    /// With no pill to cover, the disc sits on the root itself and only the icon needs a child.
    /// </summary>
    [Template("Battle/ProductBoxLockTag")]
    static GameObject BuildBoxLockTag()
    {
        var root = Ui.Child("ProductBoxLockTag", null, Vector2.Zero, new Vector2(50, 50));
        var disc = Ui.Disc(root, Color.FromBytes(120, 86, 160));
        disc.outlineWidth = 4;
        disc.outlineColor = Color.white;
        Ui.Icon(Ui.Child("icon", root.rectTransform, Vector2.Zero, new Vector2(34, 34)), "Textures/Battle/lock");
        return root;
    }

    [Template("Battle/effEnergy")]
    static GameObject BuildSparkle() => Sparkle("effEnergy", new Color(1f, 0.93f, 0.45f, 0.55f));

    [Template("Battle/effEnergy2")]
    static GameObject BuildSparkleLocked() => Sparkle("effEnergy2", new Color(0.78f, 0.66f, 1f, 0.55f));

    /// <summary>
    /// Fades from the 0.55 alpha both callers pass down to 0.15 and back, 1.8 seconds for a full
    /// cycle, without end.
    /// </summary>
    static GameObject Sparkle(string name, Color color)
    {
        var root = Ui.Child(name, null, Vector2.Zero, new Vector2(118, 118));
        var glow = Ui.Disc(root, color);
        glow.DOFade(0.15f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return root;
    }

    [Template("Battle/Merge_01_eff")]
    static GameObject BuildCanMerge()
    {
        float s = BoardMap.CellSize;
        var root = Ui.Child("Merge_01_eff", null, Vector2.Zero, new Vector2(s, s));
        var ring = Ui.Rounded(Ui.Stretch("ring", root.rectTransform), 24, new Color(1f, 0.95f, 0.6f, 0.18f));
        ring.outlineWidth = 8;
        ring.outlineColor = Color.FromBytes(255, 222, 80);
        // Scales the ring and not the root, so the root keeps the cell's size while the ring
        // swells 8% past it.
        ring.transform.DOScale(1.08f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return root;
    }

    [Template("Battle/Merge_backpack_eff")]
    static GameObject BuildBagGlow()
    {
        var root = Ui.Child("Merge_backpack_eff", null, Vector2.Zero, new Vector2(170, 170));
        var ring = Ui.Disc(root, new Color(1f, 0.9f, 0.4f, 0.45f));
        ring.outlineWidth = 8;
        ring.outlineColor = Color.FromBytes(255, 222, 80);
        // Here the root itself pulses, from 170 to 187 units, so other code that sets this
        // object's scale would compete with the tween.
        root.transform.DOScale(1.1f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        return root;
    }
}
