using Engine.Core;

namespace Engine.Assets;

/// <summary>A region of a texture with a pivot and optional nine-slice borders (left, bottom, right, top in pixels).</summary>
public sealed class Sprite
{
    public string name;
    public Texture2D texture;
    public Rect rect;
    public Vector2 pivot;
    public Vector4 border;

    /// <summary>A placeholder stands in for missing art: backends draw it as a tinted rounded tile with <see cref="PlaceholderLabel"/>.</summary>
    public bool IsPlaceholder => texture.PlaceholderColor.HasValue && texture != Texture2D.White;
    public string? PlaceholderLabel;

    public Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border = default) =>
        new(texture.name, texture, rect, pivot, border);

    public static Sprite Whole(Texture2D texture) =>
        new(texture.name, texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public static Sprite CreatePlaceholder(string name, Color color, string? label = null) =>
        new(name, Texture2D.Placeholder(name, color), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)) { PlaceholderLabel = label };

    /// <summary>Texture coordinates (0..1, v up) of the sprite's rectangle.</summary>
    public Rect uvRect => texture.width == 0 || texture.height == 0
        ? new Rect(0, 0, 1, 1)
        : new Rect(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
