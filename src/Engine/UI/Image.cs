/*
 * Builds the mesh for a sprite or a plain coloured rectangle and draws a text label over
 * placeholder sprites. Property setters store a value and mark the graphic dirty only when it
 * really changes. OnPopulateMesh then picks the shape by type: one quad, nine pieces from
 * AddSliced, or a partial shape from AddFilled. For placeholders, PrepareContent widens the bounds
 * to make room for the label that Draw later adds on top of the mesh.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) as a simple quad, a nine-slice, or partially filled
/// along an axis or around a centre.
/// </summary>
public partial class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    /// <summary>
    /// In this and the next two enums the order is part of the contract: fillOrigin is a plain int
    /// that AddFilled casts to the enum matching the fill method.
    /// </summary>
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? _sprite;
    private Type _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private bool _preserveAspect;
    private bool _fillCenter = true;

    /// <summary>
    /// The sprite also decides the texture and the preferred size, so everything is marked dirty;
    /// the setters below touch only the vertices.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetAllDirty(); } }
    /// <summary>
    /// Shares the field with sprite, so setting either one replaces the other.
    /// </summary>
    public Sprite? overrideSprite { get => _sprite; set => sprite = value; }
    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    /// <summary>
    /// The same origin number means another side under another method, so it goes back to 0. Set
    /// fillMethod before fillOrigin, or the origin is lost.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// Clamped before comparing, so setting 1.5 on a full image changes nothing and causes no
    /// rebuild.
    /// </summary>
    public float fillAmount { get => _fillAmount; set { var v = Mathf.Clamp01(value); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }

    /// <summary>Scales nine-slice borders (content authored for a denser sprite sets 2, 3...).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public bool hasBorder => _sprite != null && _sprite.border != Vector4.Zero;

    public override Texture2D? mainTexture => _sprite?.texture;

    public override float preferredWidth => _sprite?.rect.width ?? 0;
    public override float preferredHeight => _sprite?.rect.height ?? 0;

    public override void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = rectTransform;
        // With both anchors at the same point, sizeDelta is the size itself and not an offset from
        // the parent's size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = _sprite.rect.size;
    }

    // Plain colour without a picture: its whole rectangle.
    internal override bool OpaqueArea(out Rect local)
    {
        local = rectTransform.rect;
        return _sprite == null && color.a >= 1 && local.width > 0 && local.height > 0;
    }

    // A placeholder's label may be wider than the tile.
    private protected override bool PrepareContent(float groupAlpha, out Rect bounds, out bool visible)
    {
        bool changed = base.PrepareContent(groupAlpha, out bounds, out visible);
        if (_sprite?.PlaceholderLabel is string label && _sprite.IsPlaceholder)
        {
            var r = rectTransform.rect;
            // Half the width of the label box, estimated from the character count without
            // measuring: 10 letters on a 100 by 50 tile give 10 * 50 * 0.28 = 140, so a box 280
            // wide.
            float w = label.Length * MathF.Min(r.width, r.height) * 0.28f;
            bounds = Union(bounds, WorldBox(new Rect(r.center.X - w, r.yMin, 2 * w, r.height), rectTransform.LocalToWorld));
        }
        return changed;
    }

    internal override void Draw(IRenderer renderer, float groupAlpha)
    {
        // The mesh goes first so that the label lies on top of it.
        base.Draw(renderer, groupAlpha);
        // Missing art is a tinted tile; its label says what should be there.
        var label = _sprite?.PlaceholderLabel;
        if (label == null || !_sprite!.IsPlaceholder) return;
        var r = rectTransform.rect;
        // The factor matches the one in PrepareContent; if they drift apart, the label may leave
        // its bounds.
        float size = MathF.Min(r.width, r.height) * 0.28f;
        if (size <= 0) return;
        var measured = renderer.MeasureText(Font.Default, label, size);
        // Text is measured and centred in local units but drawn in world space, so the size needs
        // the scale that the matrix gives the position.
        float worldSize = size * MathF.Abs(rectTransform.lossyScale.Y);
        var m = rectTransform.LocalToWorld;
        var at = Vector2.Transform(new Vector2(r.center.X - measured.X * 0.5f, r.center.Y - measured.Y * 0.5f), m);
        var c = new Color(0, 0, 0, 0.6f * color.a * groupAlpha * Tint.a);
        renderer.DrawText(Font.Default, label, at, worldSize, c, rectTransform.WorldRotationZ);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var uv = _sprite?.uvRect ?? new Rect(0, 0, 1, 1);
        // Sliced and tiled images are left out, as they are meant to fill the whole rectangle.
        if (_preserveAspect && _sprite != null && (_type == Type.Simple || _type == Type.Filled)) r = FitAspect(r, _sprite.rect.size);
        switch (_type)
        {
            case Type.Sliced:
            case Type.Tiled:
                // Without a border there are no corners to keep in shape, so a single quad is
                // enough.
                if (hasBorder) AddSliced(vh, r, uv, color);
                else vh.AddRect(r, uv, color);
                break;
            case Type.Filled:
                AddFilled(vh, r, uv, color);
                break;
            default:
                vh.AddRect(r, uv, color);
                break;
        }
    }

    internal static Rect FitAspect(Rect r, Vector2 size)
    {
        // Empty sizes have no usable ratio and would divide by zero, so the rectangle is returned
        // as it is.
        if (size.X <= 0 || size.Y <= 0 || r.width <= 0 || r.height <= 0) return r;
        // A 200 by 100 sprite in a 100 by 100 rectangle wants 2 but has 1, so it keeps the width,
        // gets height 50 and moves up by 25 to stay centred.
        float want = size.X / size.Y, have = r.width / r.height;
        if (want > have)
        {
            float h = r.width / want;
            return new Rect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
        }
        float w = r.height * want;
        return new Rect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
    }

    private void AddSliced(VertexHelper vh, Rect r, Rect uv, Color c)
    {
        var s = _sprite!;
        // A border of 20 with a multiplier of 2 is drawn 10 wide. The lower limit prevents
        // division by zero.
        var b = s.border / MathF.Max(0.0001f, pixelsPerUnitMultiplier); // left, bottom, right, top
        // Borders larger than the rectangle shrink together so the corners meet.
        float sx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1;
        // Two borders of 20 in a height of 30 scale by 0.75 to 15 each, leaving the middle row
        // with no height.
        float sy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + b.X * sx, r.xMax - b.Z * sx, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b.Y * sy, r.yMax - b.W * sy, r.yMax };
        float tw = s.texture.width > 0 ? s.texture.width : 1, th = s.texture.height > 0 ? s.texture.height : 1;
        var sb = s.border;
        // Texture cuts use the unscaled border, so a shrunken border still shows all its texels,
        // only squeezed.
        Span<float> us = stackalloc float[] { uv.xMin, uv.xMin + sb.X / tw, uv.xMax - sb.Z / tw, uv.xMax };
        Span<float> vs = stackalloc float[] { uv.yMin, uv.yMin + sb.Y / th, uv.yMax - sb.W / th, uv.yMax };
        for (int ix = 0; ix < 3; ix++)
            for (int iy = 0; iy < 3; iy++)
            {
                // Skips just the middle of the nine pieces, leaving a frame.
                if (ix == 1 && iy == 1 && !_fillCenter) continue;
                vh.AddRect(Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]),
                           Rect.MinMaxRect(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), c);
            }
    }
}
