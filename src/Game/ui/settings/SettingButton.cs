using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The settings button on the heads-up bar: shown off the board only (the store button takes its place there).</summary>
public class SettingButton : MonoBehaviour
{
    public Button Btn;

    public static SettingButton Attach(RectTransform bar, Vector2 pos)
    {
        if (bar == null) return null;
        var holder = Ui.Child("settingHolder", bar, pos, new Vector2(170, 90));
        var sb = holder.AddComponent<SettingButton>();
        sb.Btn = Pill(holder.rectTransform, "settingBtn", Vector2.Zero, new Vector2(170, 90), "Settings", UiPalette.Orange, UiPalette.Coral, 34);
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
