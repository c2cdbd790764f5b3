using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>The item's level as a number in a corner of its icon, so a level never depends on the look alone.</summary>
public class LevelBadge : MonoBehaviour
{
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Item Product = null!;
    public Text Txt = null!;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (Product == null || Product.Cfg == null || Txt == null) return;
        Txt.text = Product.Cfg.Level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the badge under the item's icon (so it hides with the icon under a carton).</summary>
    public static LevelBadge Build(ItemView view)
    {
        RectTransform icon = view.Icon.rectTransform;
        Vector2 size = icon.sizeDelta;
        var go = Ui.Child("levelBadge", icon, new Vector2(-size.X / 2 + 14, -size.Y / 2 + 14), new Vector2(44, 44));
        var disc = Ui.Disc(go, new Color(0.27f, 0.16f, 0.09f, 0.82f));
        disc.outlineWidth = 3;
        disc.outlineColor = Color.white;
        // A larger number gets a larger disc, still in the corner.
        GrowWithText.On(go, Vector2.One, new Vector2(-1, -1), maxFactor: 1.15f);
        var badge = go.AddComponent<LevelBadge>();
        badge.Product = view.Product;
        badge.Txt = Ui.Label(Ui.Stretch("lv", go.rectTransform), "", 28, Color.white);
        return badge;
    }
}
