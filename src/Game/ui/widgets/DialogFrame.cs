using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>The look every dialog shares: a dropped shadow, the cream panel that takes taps, a titled ribbon.</summary>
public static class DialogFrame
{
    /// <summary>
    /// Adds the "Image" panel of <paramref name="size"/> at <paramref name="y"/> under <paramref name="root"/>, with its
    /// shadow, panel and a ribbon of <paramref name="ribbonWidth"/> holding <paramref name="title"/>; returns the panel.
    /// </summary>
    public static RectTransform Build(GameObject root, Vector2 size, string title, float y, float ribbonWidth)
    {
        var image = Ui.Child("Image", root.rectTransform, new Vector2(0, y), size);
        Ui.Rounded(Ui.Child("shadow", image.rectTransform, new Vector2(0, -18), size), 64, new Color(0.3f, 0.17f, 0.1f, 0.35f));
        Ui.Gradient(Ui.Stretch("panel", image.rectTransform), UiPalette.Cream, UiPalette.CreamShade, 64, raycast: true);
        var ribbon = Ui.Child("ribbon", image.rectTransform, new Vector2(0, size.Y / 2 - 10), new Vector2(ribbonWidth, 120));
        Ui.Gradient(ribbon, UiPalette.Orange, UiPalette.Coral, 60);
        Ui.Label(Ui.Stretch("title", ribbon.rectTransform), title, 60, Color.white);
        return image.rectTransform;
    }
}
