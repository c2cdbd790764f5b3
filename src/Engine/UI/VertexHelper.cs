using Engine.Backend;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Collects the triangles of one graphic in its local space. The buffer belongs to the graphic and only
/// grows, so rebuilding a mesh allocates nothing once it has reached its size.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] _verts = new UIVertex[6];
    private int _count;

    public int currentVertCount => _count;
    public int currentTriangleCount => _count / 3;
    internal ReadOnlySpan<UIVertex> Vertices => _verts.AsSpan(0, _count);
    internal UIVertex[] Buffer => _verts;

    public void Clear() => _count = 0;

    private void Ensure(int extra)
    {
        if (_count + extra <= _verts.Length) return;
        Array.Resize(ref _verts, Math.Max(_verts.Length * 2, _count + extra));
    }

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        Ensure(3);
        _verts[_count++] = a;
        _verts[_count++] = b;
        _verts[_count++] = c;
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default) =>
        AddTriangle(new UIVertex(a, uvA, color), new UIVertex(b, uvB, color), new UIVertex(c, uvC, color));

    /// <summary>Corners in order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(in UIVertex bl, in UIVertex tl, in UIVertex tr, in UIVertex br)
    {
        AddTriangle(bl, tl, tr);
        AddTriangle(tr, br, bl);
    }

    /// <summary>An axis-aligned rectangle with the given texture coordinates.</summary>
    public void AddRect(Rect r, Rect uv, Color color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        AddQuad(new UIVertex(new(r.xMin, r.yMin), new(uv.xMin, uv.yMin), color),
                new UIVertex(new(r.xMin, r.yMax), new(uv.xMin, uv.yMax), color),
                new UIVertex(new(r.xMax, r.yMax), new(uv.xMax, uv.yMax), color),
                new UIVertex(new(r.xMax, r.yMin), new(uv.xMax, uv.yMin), color));
    }

    /// <summary>Local-space bounds of everything added so far (for tests and culling).</summary>
    public Rect Bounds
    {
        get
        {
            if (_count == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < _count; i++)
            {
                var p = _verts[i].position;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }
}
