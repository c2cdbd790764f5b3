using Engine.Core;
using Engine.UI;

namespace Game.UI;

/// <summary>The settings button on the heads-up bar: shown off the board only (the store button takes its place there).</summary>
public class SettingButton : MonoBehaviour
{
    /// <summary>The bar's right-hand button, inside the bar so it never reaches the row below it.</summary>
    public static readonly Vector2 BarSlot = new(464, 0);
    public const float BarButtonSize = 100;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Button Btn = null!;

    public static SettingButton? Attach(RectTransform? bar) => Attach(bar, BarSlot);

    public static SettingButton? Attach(RectTransform? bar, Vector2 pos)
    {
        if (bar == null) return null;
        var holder = Ui.Child("settingHolder", bar, pos, new Vector2(BarButtonSize, BarButtonSize));
        var sb = holder.AddComponent<SettingButton>();
        sb.Btn = Round(holder.rectTransform, "settingBtn", Vector2.Zero, BarButtonSize, "Textures/Battle/settings", UiPalette.Orange, UiPalette.Coral);
        sb.Btn.onClick.AddListener(() => SettingPanel.Open());
        sb.Refresh();
        return sb;
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool show = !BaseLayer.IsLayer(MainLayerTypes.Battle);
        if (Btn.gameObject.activeSelf != show) Btn.gameObject.SetActive(show);
    }

    /// <summary>A round button with a picture (child "icon") and a white rim.</summary>
    public static GameButton Round(RectTransform parent, string name, Vector2 pos, float size, string icon, Color top, Color bottom)
    {
        var go = Ui.Child(name, parent, pos, new Vector2(size, size));
        Ui.Disc(Ui.Child("btnShadow", go.rectTransform, new Vector2(0, -6), new Vector2(size, size)), new Color(0.2f, 0.1f, 0.05f, 0.4f));
        var face = Ui.Gradient(Ui.Stretch("face", go.rectTransform), top, bottom, size / 2, raycast: true);
        face.kind = Shape.Kind.Circle;
        face.outlineWidth = 5;
        face.outlineColor = Color.white;
        Ui.Icon(Ui.Child("icon", go.rectTransform, new Vector2(0, 2), new Vector2(size * 0.64f, size * 0.64f)), icon);
        var button = go.AddComponent<GameButton>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>A pill button with a white label (child "label").</summary>
    public static GameButton Pill(RectTransform parent, string name, Vector2 pos, Vector2 size, string label, Color top, Color bottom, int fontSize)
    {
        var go = Ui.Child(name, parent, pos, size);
        Ui.Rounded(Ui.Child("btnShadow", go.rectTransform, new Vector2(0, -8), size), size.Y / 2, bottom);
        var face = Ui.Gradient(Ui.Stretch("face", go.rectTransform), top, bottom, size.Y / 2, raycast: true);
        var text = Ui.Label(Ui.Stretch("label", go.rectTransform), label, fontSize, Color.white);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = fontSize / 2;
        text.resizeTextMaxSize = fontSize;
        var button = go.AddComponent<GameButton>();
        button.targetGraphic = face;
        return button;
    }
}
