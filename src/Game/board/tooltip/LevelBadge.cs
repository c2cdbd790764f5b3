using System.Globalization;
using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Board;

/// <summary>The item's level as a number in a corner of its icon, so a level never depends on the look alone.</summary>
public class LevelBadge : MonoBehaviour
{
    public Product product;
    public Text txt;

    protected override void Start() => refresh();

    public void refresh()
    {
        if (product == null || product.cfg == null || txt == null) return;
        txt.text = product.cfg.level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Adds the badge under the item's icon (so it hides with the icon under a carton).</summary>
    public static LevelBadge build(ViewProduct view)
    {
        RectTransform icon = view.icon.rectTransform;
        Vector2 size = icon.sizeDelta;
        var go = Ui.Child("levelBadge", icon, new Vector2(-size.X / 2 + 14, -size.Y / 2 + 14), new Vector2(44, 44));
        var disc = Ui.Disc(go, new Color(0.27f, 0.16f, 0.09f, 0.82f));
        disc.outlineWidth = 3;
        disc.outlineColor = Color.white;
        var badge = go.AddComponent<LevelBadge>();
        badge.product = view.product;
        badge.txt = Ui.Label(Ui.Stretch("lv", go.rectTransform), "", 28, Color.white);
        return badge;
    }
}
