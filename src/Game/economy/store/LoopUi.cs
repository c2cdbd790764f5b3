using Engine.Core;
using Engine.UI;
using Game.Shell;
using Game.UI;

namespace Game.Economy;

/// <summary>Builders shared by the loop's dialogs: the panel, a titled ribbon, buttons with a label.</summary>
public static class LoopUi
{
    /// <summary>A dialog root with its "Image" panel of <paramref name="size"/>; the panel takes taps.</summary>
    public static GameObject Panel(GameObject root, Vector2 size, string title, out RectTransform image)
    {
        image = DialogFrame.Build(root, size, title, 40, Math.Min(620, size.X - 120));
        return image.gameObject;
    }

    /// <summary>A pill button with a label; its "label" child holds the text.</summary>
    public static GameButton Button(RectTransform? parent, string name, Vector2 pos, Vector2 size, string label, Color top, Color bottom, int fontSize = 52)
    {
        var btn = Ui.Child(name, parent, pos, size);
        Ui.Rounded(Ui.Child("btnShadow", btn.rectTransform, new Vector2(0, -10), size), size.Y / 2, bottom);
        var face = Ui.Gradient(Ui.Stretch("face", btn.rectTransform), top, bottom, size.Y / 2, raycast: true);
        Ui.Label(Ui.Stretch("label", btn.rectTransform), label, fontSize, Color.white);
        // Shown while the button cannot be used (the player is short of the price).
        Ui.Rounded(Ui.Child("gray", btn.rectTransform, new Vector2(0, -5), new Vector2(size.X, size.Y + 10)), size.Y / 2, new Color(0.45f, 0.42f, 0.4f, 0.6f));
        var button = btn.AddComponent<GameButton>();
        button.targetGraphic = face;
        return button;
    }

    public static GameButton GreenButton(RectTransform parent, string name, Vector2 pos, Vector2 size, string label, int fontSize = 52) =>
        Button(parent, name, pos, size, label, UiPalette.Leaf, UiPalette.LeafDark, fontSize);

    /// <summary>The round close button in the panel's top right corner.</summary>
    public static GameButton CloseButton(RectTransform image)
    {
        var size = image.sizeDelta;
        return Button(image, "closeBtn", new Vector2(size.X / 2 - 40, size.Y / 2 - 40), new Vector2(110, 110), "X", UiPalette.Coral, UiPalette.Awning, 56);
    }

    /// <summary>
    /// A vertical scroll area; returns its content, whose top edge is the area's top. Callers place rows
    /// from the top (negative y) and set the content's height with <see cref="FitContent"/>.
    /// </summary>
    public static RectTransform ScrollList(RectTransform parent, string name, Vector2 pos, Vector2 size)
    {
        var view = Ui.Child(name, parent, pos, size);
        view.AddComponent<RectMask2D>();
        // The area takes drags anywhere inside it, also between rows.
        Ui.Rounded(view, 0, new Color(0, 0, 0, 0), raycast: true);
        var content = new GameObject("Content");
        RectTransform rt = content.rectTransform;
        rt.SetParent(view.rectTransform, false);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(size.X, size.Y);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = rt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return rt;
    }

    /// <summary>Hangs a row from the top of a scroll list's content.</summary>
    public static T AtTop<T>(T go) where T : class
    {
        RectTransform? rt = go is GameObject g ? g.rectTransform : go is Component c ? (RectTransform)c.transform : null;
        if (rt != null) rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
        return go;
    }

    public static void FitContent(RectTransform content, float height)
    {
        content.sizeDelta = new Vector2(content.sizeDelta.X, height);
        content.anchoredPosition = Vector2.Zero;
    }

    public static Text LabelOf(Button b) => b.transform.Part("label").Part<Text>();

    public static Text Text(RectTransform parent, string name, Vector2 pos, Vector2 size, string text, int fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter) =>
        Ui.Label(Ui.Child(name, parent, pos, size), text, fontSize, color, align);
}
