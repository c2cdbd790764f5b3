using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The parts of the window a frame has to redraw: the old and new footprints of what changed, gathered as they
/// come and merged into a few whole-pixel rectangles. Two footprints merge when the box around both wastes little
/// (neighbouring tiles of one pulse); far apart ones stay apart (a pulse on the board and a clock label at the top).
/// The rectangles never overlap: the frame clears them all before drawing into each, so a pixel in two of them
/// would have its translucent graphics blended twice.
/// </summary>
internal sealed class DamageRegion
{
    /// <summary>At most this many rectangles; beyond it the two whose merge wastes least are merged.</summary>
    public const int MaxRectangles = 12;

    /// <summary>A pixel more on each side, for rounding and soft edges.</summary>
    public const float Pad = 2;

    /// <summary>Pixels a merge may add beyond the two rectangles (or a quarter of their area, if more).</summary>
    public const float MergeSlack = 2048;

    private readonly Rect[] _rects = new Rect[MaxRectangles + 1];
    private int _count;
    private float _width, _height;

    public int Count => _count;

    public ReadOnlySpan<Rect> Rectangles => _rects.AsSpan(0, _count);

    /// <summary>Pixels covered.</summary>
    public long Pixels
    {
        get
        {
            long sum = 0;
            for (int i = 0; i < _count; i++) sum += (long)(_rects[i].width * _rects[i].height);
            return sum;
        }
    }

    /// <summary>Starts a frame's region in a window of this size (world pixels).</summary>
    public void Clear(float width, float height)
    {
        _count = 0;
        _width = width;
        _height = height;
    }

    /// <summary>Adds a world rectangle, grown by <see cref="Pad"/>, snapped outwards to whole pixels and cut to the window.</summary>
    public void Add(Rect r)
    {
        if (!(r.width > 0) || !(r.height > 0)) return;
        float x0 = MathF.Max(0, MathF.Floor(r.xMin - Pad)), y0 = MathF.Max(0, MathF.Floor(r.yMin - Pad));
        float x1 = MathF.Min(_width, MathF.Ceiling(r.xMax + Pad)), y1 = MathF.Min(_height, MathF.Ceiling(r.yMax + Pad));
        if (x1 <= x0 || y1 <= y0) return;
        var box = Rect.MinMaxRect(x0, y0, x1, y1);

        // Into the rectangle it merges with most cheaply, if any merge is cheap enough.
        int best = -1;
        float bestWaste = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            float waste = Waste(_rects[i], box);
            if (waste < bestWaste) { bestWaste = waste; best = i; }
        }
        if (best >= 0 && Merges(_rects[best], box))
        {
            _rects[best] = Union(_rects[best], box);
            Settle(best);
            return;
        }
        _rects[_count++] = box;
        Settle(_count - 1); // it may still overlap one that was not the cheapest to merge with
        if (_count > MaxRectangles) MergeCheapestPair();
    }

    /// <summary>A rectangle that grew may now merge cheaply with another; repeats until none does.</summary>
    private void Settle(int grown)
    {
        while (true)
        {
            int other = -1;
            for (int i = 0; i < _count; i++)
            {
                if (i == grown) continue;
                if (Merges(_rects[grown], _rects[i])) { other = i; break; }
            }
            if (other < 0) return;
            _rects[grown] = Union(_rects[grown], _rects[other]);
            RemoveAt(other);
            if (other < grown) grown--;
        }
    }

    private void MergeCheapestPair()
    {
        int a = 0, b = 1;
        float least = float.MaxValue;
        for (int i = 0; i < _count; i++)
            for (int j = i + 1; j < _count; j++)
            {
                float w = Waste(_rects[i], _rects[j]);
                if (w < least) { least = w; a = i; b = j; }
            }
        _rects[a] = Union(_rects[a], _rects[b]);
        RemoveAt(b);
        if (b < a) a--;
        Settle(a);
    }

    private void RemoveAt(int i)
    {
        _count--;
        for (int k = i; k < _count; k++) _rects[k] = _rects[k + 1];
    }

    private static float Area(Rect r) => r.width * r.height;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>Pixels the box around both covers that neither does (negative when they overlap a lot).</summary>
    private static float Waste(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return Area(Union(a, b)) - Area(a) - Area(b) + Area(i);
    }

    private static float Slack(Rect a, Rect b) => MathF.Max(MergeSlack, 0.25f * (Area(a) + Area(b)));

    private static bool Merges(Rect a, Rect b) => a.Overlaps(b) || Waste(a, b) <= Slack(a, b);
}
