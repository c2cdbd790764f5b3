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

    public Color color { get => _color; set { if (_color == value) return; _color = value; SetVerticesDirty(); } }

    public bool raycastTarget { get => _raycastTarget; set { if (_raycastTarget == value) return; _raycastTarget = value; CanvasSystem.MarkOrderDirty(); } }

    /// <summary>Texture to draw with; null draws plain colour.</summary>
    public virtual Texture2D? mainTexture => null;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    public int depth => _depth;

    internal Color Tint => _tint;

    public void SetVerticesDirty() { _meshDirty = true; Redraw.s_pending = true; }
    public void SetAllDirty() { _meshDirty = true; CanvasSystem.MarkLayoutDirty(); }
    public void SetLayoutDirty() => CanvasSystem.MarkLayoutDirty();

    /// <summary>Tints the graphic at once; a fade over time is a tween's job.</summary>
    public void CrossFadeColor(Color target, float duration = 0, bool ignoreTimeScale = true, bool useAlpha = false)
    {
        var t = useAlpha ? target : new Color(target.r, target.g, target.b, _tint.a);
        if (_tint == t) return;
        _tint = t;
        _worldValid = false;
        Redraw.s_pending = true;
    }

    public void CrossFadeAlpha(float alpha, float duration = 0, bool ignoreTimeScale = true)
    {
        if (_tint.a == alpha) return;
        _tint.a = alpha;
        _worldValid = false;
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
        CanvasSystem.MarkOrderDirty();
        CanvasSystem.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        CanvasSystem.MarkOrderDirty();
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

    /// <summary>Draws with the group alpha of its place in the tree.</summary>
    internal virtual void Draw(IRenderer renderer, float groupAlpha)
    {
        bool rebuilt = EnsureMesh();
        int n = _mesh.currentVertCount;
        if (n == 0) return;
        var m = rectTransform.LocalToWorld;
        var tint = _tint * new Color(1, 1, 1, groupAlpha);
        if (rebuilt || !_worldValid || m != _worldMatrix || tint != _worldTint)
        {
            if (_world.Length < n) _world = new UIVertex[_mesh.Buffer.Length];
            var src = _mesh.Buffer;
            for (int i = 0; i < n; i++)
            {
                ref readonly var v = ref src[i];
                _world[i] = new UIVertex(Vector2.Transform(v.position, m), v.uv, v.color * tint);
            }
            _worldCount = n;
            _worldMatrix = m;
            _worldTint = tint;
            _worldValid = true;
        }
        if (tint.a <= 0) return;
        renderer.DrawTriangles(mainTexture, _world.AsSpan(0, _worldCount));
    }
}
