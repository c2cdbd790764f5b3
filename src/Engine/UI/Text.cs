/*
 * Holds a label's settings and draws its glyphs straight through the renderer, leaving its mesh
 * empty. Setters that affect layout call Invalidate; EnsureLayout later rebuilds the segments, the
 * pieces of line that share one colour, when they are next needed. PrepareContent measures those
 * segments for their world bounds and reports whether the picture changed, while Draw places them,
 * shadows first. A shared size scale carries a version number, by which each label notices that
 * its layout is out of date.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A label. Lines are laid out (markup stripped, wrapped, aligned, best-fit sized) only when the text,
/// size or rectangle change; drawing then only places the cached pieces.
/// </summary>
public partial class Text : Graphic
{
    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private bool _richText = true;

    /// <summary>
    /// Null is stored as an empty string, so parsing and measuring need no null check. Setting
    /// equal text costs no new layout.
    /// </summary>
    public string text { get => _text; set { value ??= ""; if (_text == value) return; _text = value; Invalidate(); } }
    /// <summary>
    /// Compares the label's own font, not the default that stands in for null.
    /// </summary>
    public Font font { get => _font ?? Font.Default; set { if (_font == value) return; _font = value; Invalidate(); } }
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; Invalidate(); } }
    public FontStyle fontStyle;
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Invalidate(); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; Invalidate(); } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; Invalidate(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; Invalidate(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit == value) return; _bestFit = value; Invalidate(); } }
    public int resizeTextMinSize { get => _minSize; set { if (_minSize == value) return; _minSize = value; Invalidate(); } }
    public int resizeTextMaxSize { get => _maxSize; set { if (_maxSize == value) return; _maxSize = value; Invalidate(); } }
    public bool supportRichText { get => _richText; set { if (_richText == value) return; _richText = value; Invalidate(); } }
    public bool alignByGeometry;

    private static float s_sizeScale = 1f;
    /// <summary>
    /// Goes up with each change of scale. Labels compare it with the version they were laid out at,
    /// so no list of labels has to be walked.
    /// </summary>
    private static int s_sizeScaleVersion;

    /// <summary>Multiplies every label's size (a player's text-size setting); best-fit bounds scale with it.</summary>
    public static float sizeScale
    {
        get => s_sizeScale;
        set
        {
            // Clamped before the comparison, so asking for 3 when the scale is already 2 changes
            // nothing.
            value = Math.Clamp(value, 0.5f, 2f);
            if (s_sizeScale == value) return;
            s_sizeScale = value;
            s_sizeScaleVersion++;
            CanvasSystem.MarkLayoutDirty();
            Redraw.Request();
        }
    }

    /// <summary>
    /// Raises the version so that existing layouts count as stale, but requests neither a layout
    /// pass nor a redraw.
    /// </summary>
    internal static void ResetSizeScale() { s_sizeScale = 1f; s_sizeScaleVersion++; }

    /// <summary>
    /// Rounds to whole sizes: 14 at scale 1.25 is 17.5 and becomes 18. The floor of 1 keeps small
    /// sizes from rounding to 0 when scaled down; at scale 1 the size passes through untouched.
    /// </summary>
    private int Scaled(int size) => s_sizeScale == 1f ? size : Math.Max(1, (int)MathF.Round(size * s_sizeScale));

    private void Invalidate()
    {
        // Dropping the flag makes the next EnsureLayout rebuild. The label's preferred size may
        // have changed as well, so the canvas layout is marked along with the picture.
        _layoutValid = false;
        SetVerticesDirty();
        CanvasSystem.MarkLayoutDirty();
    }

    /// <summary>Width of the text on one line per explicit line break, at <see cref="fontSize"/>.</summary>
    public override float preferredWidth
    {
        get
        {
            EnsurePlain();
            float w = 0;
            int start = 0;
            // Runs one step past the last character, so the end of the text closes a line as a
            // break does. For "ab\ncde" it measures 2 characters from 0, then 3 from 3.
            for (int i = 0; i <= _plainLength; i++)
            {
                if (i < _plainLength && _plain[i] != '\n') continue;
                w = MathF.Max(w, Measure(start, i - start, Scaled(_fontSize)).X);
                start = i + 1;
            }
            return w;
        }
    }

    /// <summary>Height of the text wrapped to the current width, at <see cref="fontSize"/>.</summary>
    public override float preferredHeight
    {
        get
        {
            EnsurePlain();
            var r = rectTransform.rect;
            // Passing null counts the lines without filling a list. The count depends on the
            // current width when wrapping, so the width must be settled before this height is
            // read.
            int lines = BreakLines(Scaled(_fontSize), _horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : float.PositiveInfinity, null);
            float lh = LineHeight(Scaled(_fontSize));
            // Equals one full line plus a spaced step for each further one: 3 lines of 20 at
            // spacing 1.5 give 90 - 10 = 80.
            return lines == 0 ? 0 : lines * lh * _lineSpacing - lh * (_lineSpacing - 1);
        }
    }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int cachedFontSize { get { EnsureLayout(); return _usedSize; } }

    /// <summary>Number of lines drawn (after wrapping and truncation).</summary>
    public int lineCount { get { EnsureLayout(); return _lineCount; } }

    /// <summary>The text without markup, as drawn.</summary>
    public string plainText { get { EnsurePlain(); return new string(_plain, 0, _plainLength); } }

    /// <summary>
    /// Glyphs are drawn by Draw, so the mesh stays empty.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    private Matrix3x2 _preparedMatrix;
    private Color _preparedTint;
    private bool _preparedValid;
    private Rect _preparedBounds;

    // Bounds of the laid-out lines (measured as the window measures them) and their shadows, a little grown for glyph overhang.
    private protected override bool PrepareContent(float groupAlpha, out Rect bounds, out bool visible)
    {
        EnsureLayout();
        var m = rectTransform.LocalToWorld;
        var tint = Tint * new Color(1, 1, 1, groupAlpha);
        // Moving, tinting or fading the label changes its picture without touching its layout, so
        // the matrix and tint are compared as well.
        bool changed = DrawDirty || !_preparedValid || m != _preparedMatrix || tint != _preparedTint;
        if (changed)
        {
            _preparedMatrix = m;
            _preparedTint = tint;
            _preparedValid = true;
            _preparedBounds = default;
            float size = _usedSize;
            float grow = size * 0.3f;
            var comps = gameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Shadow fx && fx.enabled && !fx.IsDestroyed)
                    for (int n = 0; n < fx.CopyCount; n++)
                    {
                        var off = fx.CopyOffset(n);
                        // The largest shadow offset widens the margin on all four sides: size 20
                        // with a copy at (1, -1) gives 6 + 1 = 7.
                        grow = MathF.Max(grow, size * 0.3f + MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
                    }
            var backend = EngineHost.Current?.Backend;
            var f = font;
            bool any = false;
            for (int i = 0; i < _segments.Count; i++)
            {
                var s = _segments[i];
                var span = _plain.AsSpan(s.start, s.length);
                // Without a backend the width is estimated at 0.6 of the size per character.
                float w = backend?.MeasureText(f, span, size).X ?? span.Length * size * 0.6f;
                // A segment's position is the lower left of its line, so the box reaches upwards.
                // Size 20, width 100 and margin 6 make it 112 by 36.
                var box = new Rect(s.position.X - grow, s.position.Y - grow, w + 2 * grow, size * 1.2f + 2 * grow);
                var wb = WorldBox(box, m);
                // The first box replaces the default rectangle; a union with that would stretch
                // the bounds to the world origin.
                _preparedBounds = any ? Union(_preparedBounds, wb) : wb;
                any = true;
            }
        }
        bounds = _preparedBounds;
        visible = _segments.Count > 0 && _usedSize > 0;
        return changed;
    }

    internal override void Draw(IRenderer renderer, float groupAlpha)
    {
        Prepare(groupAlpha);
        EnsureLayout();
        if (_segments.Count == 0) return;
        var m = rectTransform.LocalToWorld;
        var scale = rectTransform.lossyScale;
        // Glyphs take their size from the vertical scale alone; the absolute value keeps it
        // positive when the label is mirrored.
        float size = _usedSize * MathF.Abs(scale.Y);
        if (size <= 0) return;
        float rot = rectTransform.WorldRotationZ;
        var tint = Tint * new Color(1, 1, 1, groupAlpha);
        var baseColor = color;
        var f = font;
        var comps = gameObject.Components;
        // Shadow copies are drawn for the whole text before any of its own glyphs, so no copy
        // covers a neighbouring segment.
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not Shadow fx || !fx.enabled || fx.IsDestroyed) continue;
            // An effect alpha of 0.5 on a text alpha of 0.8 gives 0.4, before the tint's alpha,
            // which already includes the group's.
            float a = fx.effectColor.a * (fx.useGraphicAlpha ? baseColor.a : 1) * tint.a;
            if (a <= 0) continue;
            var fc = fx.effectColor.WithAlpha(a);
            for (int n = 0; n < fx.CopyCount; n++)
            {
                var off = fx.CopyOffset(n);
                for (int i = 0; i < _segments.Count; i++)
                {
                    var s = _segments[i];
                    // The offset is added before the transform, so it turns and scales with the
                    // label. Colours from markup do not reach the shadow.
                    renderer.DrawText(f, _plain.AsSpan(s.start, s.length), Vector2.Transform(s.position + off, m), size, fc, rot);
                }
            }
        }
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            // A run with its own colour replaces the label's colour but is still multiplied by its
            // alpha, so fading the label fades coloured words too.
            var c = (s.hasColor ? s.color.WithAlpha(s.color.a * baseColor.a) : baseColor) * tint;
            if (c.a <= 0) continue;
            renderer.DrawText(f, _plain.AsSpan(s.start, s.length), Vector2.Transform(s.position, m), size, c, rot);
        }
    }
}
