using Engine.Assets;
using Engine.Core;
using Engine.UI;
using Game.Shell;

namespace Game.UI;

/// <summary>Small builders for templates written in code: rectangles, drawn shapes, icons and labels.</summary>
public static class Ui
{
    /// <summary>
    /// A root with a canvas of its own over the whole window at <paramref name="sortingOrder"/>, scaled from the
    /// reference canvas the way the scene fits it, and taking the pointer.
    /// </summary>
    public static GameObject OverlayCanvas(string name, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().sortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = SceneInfo.IsMatchWidth ? 0 : 1;
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>An object that fills its parent, shifted by <paramref name="offset"/>.</summary>
    public static GameObject Stretch(string name, RectTransform? parent, Vector2 offset = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.rectTransform.SetParent(parent, false);
        go.rectTransform.StretchToParent();
        go.rectTransform.anchoredPosition = offset;
        return go;
    }

    /// <summary>An object of <paramref name="size"/> centred in its parent at <paramref name="pos"/>.</summary>
    public static GameObject Child(string name, RectTransform? parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent != null) go.rectTransform.SetParent(parent, false);
        go.rectTransform.anchoredPosition = pos;
        go.rectTransform.sizeDelta = size;
        return go;
    }

    public static Shape Rounded(GameObject go, float radius, Color color, bool raycast = false)
    {
        var shape = go.AddComponent<Shape>();
        shape.cornerRadius = radius;
        shape.color = color;
        shape.raycastTarget = raycast;
        return shape;
    }

    public static Shape Gradient(GameObject go, Color top, Color bottom, float radius = 0, bool raycast = false)
    {
        var shape = Rounded(go, radius, Color.white, raycast);
        shape.useGradient = true;
        shape.gradientTop = top;
        shape.gradientBottom = bottom;
        return shape;
    }

    /// <summary>A circle (an ellipse on a rectangle that is not square).</summary>
    public static Shape Disc(GameObject go, Color color)
    {
        var shape = Rounded(go, 0, color);
        shape.kind = Shape.Kind.Circle;
        return shape;
    }

    /// <summary>A picture from the texture paths ("Textures/ProductIcon/1001"); a drawn placeholder when the art is missing.</summary>
    public static Image Icon(GameObject go, string texturePath)
    {
        var image = go.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(texturePath);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(GameObject go, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }
}
