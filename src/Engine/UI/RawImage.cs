/*
 * Draws one rectangle textured with the chosen part of a texture. Its setters skip equal values
 * and otherwise mark stale what depends on them: a new texture also changes the preferred size,
 * while uvRect alters only the mesh.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.UI;

/// <summary>Draws a whole texture (or a part of it through <see cref="uvRect"/>); no texture draws plain colour.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? texture { get => _texture; set { if (_texture == value) return; _texture = value; SetAllDirty(); } }
    public Rect uvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override Texture2D? mainTexture => _texture;
    public override float preferredWidth => _texture?.width ?? 0;
    public override float preferredHeight => _texture?.height ?? 0;

    /// <summary>
    /// Joining the anchors makes sizeDelta the actual size. A 256 x 128 texture with a uvRect half
    /// as wide and full height gives 128 x 128.
    /// </summary>
    public override void SetNativeSize()
    {
        if (_texture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_texture.width * _uvRect.width, _texture.height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(rectTransform.rect, _uvRect, color);
    }
}
