using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game.Board;
using Game.Economy;
using Game.Orders;
using Game.UI;

namespace Game.Tutorial;

/// <summary>
/// Where the message box goes: never over a target, its hand, or the dialog the lesson is about (the
/// level-up dialog's star and level), and as little as possible over what the player reads next (the
/// items the orders ask for, the order row, the bar), near the target. The row's <c>msgPos</c> gives
/// the column; the height is searched.
/// </summary>
public partial class TutorialPanel
{
    const float PlaceStep = 16;
    const float PlaceMargin = 16;
    // Area cost of moving the box one unit away from its target, per unit of box width.
    const float NearnessWeight = 0.1f;
    const float ReplaceInterval = 0.25f;

    readonly List<Rect> _hard = new();
    readonly List<(Rect rect, float weight)> _soft = new();
    float _sincePlace;
    float _placedY = float.NaN;
    Tween? _boxMove;

    /// <summary>Puts the box at the best height now (<paramref name="animate"/>: it glides there).</summary>
    void PlaceBox(bool animate)
    {
        _sincePlace = 0;
        float scale = transform.lossyScale.X;
        if (scale <= 0 || Targets.Count == 0) return;
        Vector2 half = Box.sizeDelta * (ContentScale * scale * 0.5f);
        Rect screen = ((RectTransform)transform).WorldRect;
        Collect(scale);

        float x = transform.position.X + Cfg.MsgPos.X * scale;
        x = Math.Clamp(x, screen.xMin + half.X + PlaceMargin * scale, Math.Max(screen.xMin + half.X, screen.xMax - half.X - PlaceMargin * scale));
        float targetY = TargetsCentreY();
        float top = screen.yMax - half.Y - PlaceMargin * scale, bottom = screen.yMin + half.Y + PlaceMargin * scale;
        float bestY = transform.position.Y + Cfg.MsgPos.Y * scale, bestCost = float.MaxValue;
        float step = PlaceStep * scale;
        for (float y = top; y >= bottom; y -= step)
        {
            var box = new Rect(x - half.X, y - half.Y, half.X * 2, half.Y * 2);
            float cost = 0;
            foreach (Rect r in _hard)
                cost += Area(box.Intersect(r)) * 1000f;
            foreach (var (r, w) in _soft)
                cost += Area(box.Intersect(r)) * w;
            cost += MathF.Abs(y - targetY) * half.X * 2 * NearnessWeight;
            if (cost < bestCost)
            {
                bestCost = cost;
                bestY = y;
            }
        }

        var at = new Vector2((x - transform.position.X) / scale, (bestY - transform.position.Y) / scale);
        if (!float.IsNaN(_placedY) && MathF.Abs(at.Y - _placedY) < PlaceStep * 2) return;
        _placedY = at.Y;
        _boxMove?.Kill();
        _boxMove = null;
        if (animate) _boxMove = Content.DOAnchorPos(at, 0.25f).SetEase(Ease.OutQuad);
        else Content.anchoredPosition = at;
    }

    static float Area(Rect r) => r.width * r.height;

    float TargetsCentreY()
    {
        float sum = 0;
        int n = 0;
        foreach (Transform t in Targets)
        {
            if (!t) continue;
            sum += t.position.Y;
            n++;
        }
        return n > 0 ? sum / n : transform.position.Y;
    }

    void Collect(float scale)
    {
        _hard.Clear();
        _soft.Clear();
        float margin = 20 * scale;
        foreach (Transform t in Targets)
            if (t is RectTransform rt && rt) _hard.Add(Grow(rt.WorldRect, margin));
        foreach (Rect hand in HandRects(scale)) _hard.Add(hand);

        // A lesson about a dialog keeps the whole dialog, at its resting place, in sight.
        BasePop? subject = SubjectPop();
        if (subject != null)
        {
            if (subject.transform.Find("Image") is RectTransform image)
            {
                // The panel with what sticks out of it (its title ribbon, the close button).
                Rect r = image.WorldRect;
                foreach (Transform child in image.Children)
                    if (child is RectTransform c && c.gameObject.activeSelf) r = Union(r, c.WorldRect);
                float rise = (subject.OldPos.Y - image.localPosition.Y) * (image.parent?.lossyScale.Y ?? 1f);
                _hard.Add(Grow(new Rect(r.x, r.y + rise, r.width, r.height), margin));
            }
            return;
        }
        if (TopBar.Ins && TopBar.Ins.StarPos && TopBar.Ins.StarPos.parent is RectTransform bar) _soft.Add((bar.WorldRect, 1.5f));
        if (MergeBoard.RootTrans == null || !MergeBoard.RootTrans || !MergeBoard.RootTrans.gameObject.activeInHierarchy) return;
        if (MergeBoard.OrderGrid && MergeBoard.OrderGrid.transform.parent is RectTransform row) _soft.Add((row.WorldRect, 2f));
        Tile[][]? tiles = MergeBoard.MapManager?.Tiles;
        if (tiles == null) return;
        foreach (Tile[] line in tiles)
            foreach (Tile tile in line)
            {
                if (tile?.Trans == null) continue;
                Item? p = tile.Product;
                float w = p == null ? 0.15f : OrderManager.Ins != null && OrderManager.Ins.IsOrderProducts(p.Data.Id) ? 4f : 1f;
                _soft.Add((tile.Trans.WorldRect, w));
            }
    }

    BasePop? SubjectPop()
    {
        List<BasePop> pops = Gui.PopLayers;
        for (int i = pops.Count - 1; i >= 0; i--)
        {
            BasePop pop = pops[i];
            if (!pop || pop is TutorialPanel || pop.IsClosed) continue;
            foreach (Transform t in Targets)
                if (t && t.IsChildOf(pop.transform)) return pop;
        }
        return null;
    }

    // The hand's picture hangs below and right of the finger tip (above it when flipped near the bottom).
    IEnumerable<Rect> HandRects(float scale)
    {
        float size = HandSize * 1.1f * scale;
        if (Targets.Count == 1 && Targets[0])
        {
            Vector3 tip = HandAnimObj.position;
            float flip = HandAnimObj.localScale.Y < 0 ? -1 : 1;
            var c = new Vector2(tip.X - FingerTip.X * scale, tip.Y - FingerTip.Y * scale * flip);
            yield return new Rect(c.X - size / 2, c.Y - size / 2, size, size);
            yield break;
        }
        if (Targets.Count < 2 || !Targets[0] || !Targets[1]) yield break;
        Vector3 a = Targets[0].position, b = Targets[1].position;
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        yield return Rect.MinMaxRect(x0 - size / 2, y0 - size, x1 + size / 2, y1 + size / 2);
    }

    static Rect Union(Rect a, Rect b) => Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    static Rect Grow(Rect r, float by) => Rect.MinMaxRect(r.xMin - by, r.yMin - by, r.xMax + by, r.yMax + by);

    /// <summary>Targets still settling (an item landing, a dialog rising) may move the box a little later.</summary>
    void KeepBoxPlaced()
    {
        _sincePlace += Time.unscaledDeltaTime;
        if (_sincePlace >= ReplaceInterval) PlaceBox(true);
    }
}
