using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas. Subclasses fill triangles in <see cref="OnPopulateMesh"/>; the mesh is
/// rebuilt only when marked dirty or when the rectangle's size changes, and the world-space copy only when
/// the transform, colour or group alpha changed, so a still screen draws without building anything.
/// </summary>
public abstract class Graphic : MonoBehaviour
{
    private Color _color = Color.white;
    private bool _raycastTarget = true;

    // Multiplied over the colour by button transitions and cross-fades, so content's colour stays its own.
    private Color _tint = Color.white;

    private readonly VertexHelper _mesh = new();
    private bool _meshDirty = true;
    private Rect _builtRect;
    private UIVertex[] _world = new UIVertex[6];
    private int _worldCount;
    private Matrix3x2 _worldMatrix;
    private Color _worldTint;
    private bool _worldValid;

    /// <summary>Position in the last draw order (larger = drawn later = on top).</summary>
    internal int _depth = -1;

    // What the last prepared frame showed, so a window can redraw only the part of the screen that changed.
    internal Rect _drawnBounds;
    internal bool _hasDrawnBounds;
    private bool _drawDirty = true;

    // Where it is in the kept picture: its bounds cut by its clip, as of the last drawn frame (see CanvasSystem.Damage).
    internal Rect _shownRect;
    internal bool _shown;
    // Its place in the draw order of that frame, to tell when it moved above or below something.
    internal int _paintPass = -1, _paintDepth;
    internal bool _moved;
    // The revision of its texture it was last drawn with.
    private Texture2D? _shownTexture;
    private int _shownRevision;

    /// <summary>True once when the texture it draws has arrived, or is another, since this was last asked.</summary>
    internal bool TextureArrived()
    {
        var t = mainTexture;
        if (ReferenceEquals(t, _shownTexture) && (t == null || t._revision == _shownRevision)) return false;
        _shownTexture = t;
        _shownRevision = t?._revision ?? 0;
        return true;
    }

    public Color color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    public bool raycastTarget { get => _raycastTarget; set { if (_raycastTarget == value) return; _raycastTarget = value; CanvasSystem.MarkOrderDirty(this); } }

    /// <summary>Texture to draw with; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    public int depth => _depth;

    internal Color Tint => _tint;

    public void SetVerticesDirty() { _meshDirty = true; _drawDirty = true; Redraw.s_pending = true; }
    public void SetAllDirty() { _meshDirty = true; _drawDirty = true; CanvasSystem.MarkLayoutDirty(); }
    public void SetLayoutDirty() => CanvasSystem.MarkLayoutDirty();

    /// <summary>Tints the graphic at once; a fade over time is a tween's job.</summary>
    public void CrossFadeColor(Color target, float duration = 0, bool ignoreTimeScale = true, bool useAlpha = false)
    {
        var t = useAlpha ? target : new Color(target.r, target.g, target.b, _tint.a);
        if (_tint == t) return;
        _tint = t;
        _worldValid = false;
        _drawDirty = true;
        Redraw.s_pending = true;
    }

    public void CrossFadeAlpha(float alpha, float duration = 0, bool ignoreTimeScale = true)
    {
        if (_tint.a == alpha) return;
        _tint.a = alpha;
        _worldValid = false;
        _drawDirty = true;
        Redraw.s_pending = true;
    }

    public virtual void SetNativeSize() { }

    /// <summary>Size this graphic would like, for layout groups and content size fitters.</summary>
    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;

    /// <summary>Extra hit filter after the rectangle test (e.g. round shapes); true by default.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => true;

    /// <summary>Fills the local-space triangles. The default is one quad of the rectangle in the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddRect(rectTransform.rect, new Rect(0, 0, 1, 1), color);
    }

    protected override void OnEnable()
    {
        _meshDirty = true;
        CanvasSystem.MarkOrderDirty(this);
        CanvasSystem.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        CanvasSystem.MarkOrderDirty(this);
        CanvasSystem.MarkLayoutDirty();
    }

    /// <summary>The current local mesh, rebuilt if needed (tests read geometry through this).</summary>
    public ReadOnlySpan<UIVertex> GetLocalMesh()
    {
        EnsureMesh();
        return _mesh.Vertices;
    }

    private bool EnsureMesh()
    {
        var r = rectTransform.rect;
        if (!_meshDirty && r == _builtRect) return false;
        _mesh.Clear();
        try { OnPopulateMesh(_mesh); } catch (Exception e) { Debug.LogException(e); _mesh.Clear(); }
        _builtRect = r;
        _meshDirty = false;
        return true;
    }

    /// <summary>
    /// Brings what this graphic draws up to date and says whether it differs from what the last prepared frame
    /// showed; then <see cref="_drawnBounds"/> holds the new world bounds (and the caller the old ones).
    /// </summary>
    internal bool Prepare(float groupAlpha)
    {
        bool changed = PrepareContent(groupAlpha, out var bounds, out bool visible) || _drawDirty;
        _drawDirty = false;
        if (!changed) return false;
        _hasDrawnBounds = visible;
        _drawnBounds = bounds;
        return true;
    }

    /// <summary>Updates the world-space copy; true when it was rebuilt. <paramref name="bounds"/> covers what will be drawn.</summary>
    private protected virtual bool PrepareContent(float groupAlpha, out Rect bounds, out bool visible)
    {
        bool rebuilt = EnsureMesh();
        int n = _mesh.currentVertCount;
        var m = rectTransform.LocalToWorld;
        var tint = _tint * new Color(1, 1, 1, groupAlpha);
        bool changed = rebuilt;
        if (rebuilt || !_worldValid || m != _worldMatrix || tint != _worldTint)
        {
            if (_world.Length < n) _world = new UIVertex[_mesh.Buffer.Length];
            var src = _mesh.Buffer;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref src[i];
                var p = Vector2.Transform(v.position, m);
                _world[i] = new UIVertex(p, v.uv, v.color * tint);
                if (p.X < x0) x0 = p.X;
                if (p.X > x1) x1 = p.X;
                if (p.Y < y0) y0 = p.Y;
                if (p.Y > y1) y1 = p.Y;
            }
            _worldCount = n;
            _worldMatrix = m;
            _worldTint = tint;
            _worldValid = true;
            _worldBounds = n > 0 ? Rect.MinMaxRect(x0, y0, x1, y1) : default;
            changed = true;
        }
        bounds = _worldBounds;
        visible = n > 0 && tint.a > 0;
        return changed;
    }

    private Rect _worldBounds;

    /// <summary>Something changed what it draws since the last prepared frame (content, colour, tint).</summary>
    private protected bool DrawDirty => _drawDirty;

    /// <summary>World bounds of a box of the local rectangle <paramref name="r"/> under <paramref name="m"/>.</summary>
    private protected static Rect WorldBox(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        return Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                               MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    private protected static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>
    /// A part of the local rectangle this graphic paints fully opaque whatever lies beneath, or false (the default:
    /// pictures may have see-through pixels). What changes under a graphic covering it is not redrawn.
    /// </summary>
    internal virtual bool OpaqueArea(out Rect local) { local = default; return false; }

    /// <summary>
    /// The world rectangle this graphic, as last prepared, paints opaque (an axis-aligned one only), or false.
    /// </summary>
    internal bool OpaqueWorldArea(float groupAlpha, out Rect world)
    {
        world = default;
        if (groupAlpha < 1 || _tint.a < 1 || !OpaqueArea(out var local)) return false;
        var m = rectTransform.LocalToWorld;
        if (m.M12 != 0 || m.M21 != 0) return false; // turned: its box is not its area
        world = WorldBox(local, m);
        // A pixel less on each side for the soft edge.
        world = Rect.MinMaxRect(world.xMin + 1, world.yMin + 1, world.xMax - 1, world.yMax - 1);
        return world.width > 0 && world.height > 0;
    }

    /// <summary>Draws with the group alpha of its place in the tree.</summary>
    internal virtual void Draw(IRenderer renderer, float groupAlpha)
    {
        Prepare(groupAlpha);
        if (_worldCount == 0 || _worldTint.a <= 0) return;
        renderer.DrawTriangles(mainTexture, _world.AsSpan(0, _worldCount));
    }
}
