/*
 * Shows a long list of rows through a small set of reused row views. Init takes the models, stacks
 * their heights into top offsets and scrolls to one row. From then on LateUpdate calls Recompute
 * each frame, which does work only when the scroll offset or view height has changed: it parks
 * rows that left the view, then binds views for rows that entered it. Park and Take move views
 * between the live list and the pools, which are split by size class because Build fixes a view's
 * height and cell count. Scroll and Content must be wired before Init or the first LateUpdate.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.UI;

namespace Game.Board;

/// <summary>
/// The merge chart's list: rows of different heights, virtualised. Only rows in view (plus one each side)
/// have views; a view leaving is parked by its size class and reused only for a row of the same class.
/// </summary>
public class MergeGraphScroll : MonoBehaviour
{
    public const float RowWidth = 900, CellScale = 1.25f;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public ScrollRect Scroll = null!;
    public RectTransform Content = null!;

    List<MergeGraphScrollModel> _data = new();
    /// <summary>
    /// Distance from the content's top to each row's top edge, by data index. Size classes 0, 1, 0
    /// give 0, 220, 566 and a _total of 786.
    /// </summary>
    float[] _tops = Array.Empty<float>();
    float _total;
    readonly List<MergeGraphScrollVH> _live = new(8);
    /// <summary>
    /// Indexed by size class, so it needs as many lists as there are classes (0 to 3).
    /// </summary>
    readonly List<MergeGraphScrollVH>[] _parked = { new(), new(), new(), new() };
    /// <summary>
    /// NaN equals nothing, not even itself, so the first Recompute cannot take the early exit.
    /// </summary>
    float _lastOffset = float.NaN, _lastView = float.NaN;

    /// <summary>Row views ever made: stays at what fits in view, however long the list.</summary>
    public int CreatedCount { get; private set; }
    public IReadOnlyList<MergeGraphScrollVH> Live => _live;

    public void Init(List<MergeGraphScrollModel> data, int jumpIndex)
    {
        _data = data ?? new List<MergeGraphScrollModel>();
        // Live views carry indexes into the old list; left live, IsLive would take them for rows
        // of the new one. Going backwards keeps the remaining positions valid while Park removes
        // entries.
        for (int i = _live.Count - 1; i >= 0; i--) Park(i);
        _tops = new float[_data.Count];
        _total = 0;
        for (int i = 0; i < _data.Count; i++)
        {
            _tops[i] = _total;
            _total += MergeChartScrollParams.Heights[_data[i].SizeClass];
        }
        Content.anchorMin = new Vector2(0, 1);
        Content.anchorMax = new Vector2(1, 1);
        Content.pivot = new Vector2(0.5f, 1);
        Content.sizeDelta = new Vector2(0, _total);
        Scroll.StopMovement();
        // Puts the jump row at the top of the view, unless the list ends first: with a total of
        // 786 and a view of 500, row 2 (top 566) stops at 286. An empty list skips the inner
        // clamp, whose upper bound would be -1.
        float y = _data.Count > 0 ? Math.Clamp(_tops[Math.Clamp(jumpIndex, 0, _data.Count - 1)], 0, MaxOffset) : 0;
        Content.anchoredPosition = new Vector2(0, y);
        // Forced, because new data may land on the same offset and view height as before.
        Recompute(true);
    }

    float ViewHeight => Scroll.viewport.rect.height;
    float MaxOffset => MathF.Max(0, _total - ViewHeight);

    protected override void LateUpdate() => Recompute(false);

    void Recompute(bool force)
    {
        float offset = Content.anchoredPosition.Y, view = ViewHeight;
        if (!force && offset == _lastOffset && view == _lastView) return;
        _lastOffset = offset;
        _lastView = view;
        int first = -1, last = -1;
        for (int i = 0; i < _data.Count; i++)
        {
            float top = _tops[i], bottom = top + MergeChartScrollParams.Heights[_data[i].SizeClass];
            // The offset grows as the content moves up, so the view covers offset to offset +
            // view. A row that only touches an edge still counts as in view.
            if (bottom < offset || top > offset + view) continue;
            if (first < 0) first = i;
            last = i;
        }
        if (first >= 0)
        {
            first = Math.Max(0, first - 1);
            last = Math.Min(_data.Count - 1, last + 1);
        }
        // Parking comes before taking, so views that leave can be reused in the same pass. With
        // nothing in view, first and last stay -1: every live row is parked and the loop below
        // does not run.
        for (int i = _live.Count - 1; i >= 0; i--)
            if (_live[i].Index < first || _live[i].Index > last) Park(i);
        for (int i = first; i >= 0 && i <= last; i++)
        {
            if (IsLive(i)) continue;
            MergeGraphScrollVH vh = Take(_data[i].SizeClass);
            vh.BindCell(i, _data[i]);
            // Y is measured down from the content's top edge to the row's middle: top 220 and
            // height 346 give -393.
            vh.rectTransform.anchoredPosition = new Vector2(0, -_tops[i] - vh.Height / 2);
            _live.Add(vh);
        }
    }

    bool IsLive(int index)
    {
        foreach (MergeGraphScrollVH vh in _live) if (vh.Index == index) return true;
        return false;
    }

    void Park(int liveIndex)
    {
        MergeGraphScrollVH vh = _live[liveIndex];
        _live.RemoveAt(liveIndex);
        if (vh == null || vh.IsDestroyed) return;
        vh.gameObject.SetActive(false);
        _parked[vh.SizeClass].Add(vh);
    }

    MergeGraphScrollVH Take(int sizeClass)
    {
        List<MergeGraphScrollVH> pool = _parked[sizeClass];
        while (pool.Count > 0)
        {
            // Takes the view parked last, and drops destroyed ones on the way. It still shows its
            // former row until the caller binds it.
            MergeGraphScrollVH vh = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (vh == null || vh.IsDestroyed) continue;
            vh.gameObject.SetActive(true);
            return vh;
        }
        CreatedCount++;
        return MergeGraphScrollVH.Build(Content, sizeClass);
    }
}

/// <summary>One shown row of the merge chart: the line's name, "discovered / all", and its cells.</summary>
public class MergeGraphScrollVH : MonoBehaviour
{
    public MergeGraphScrollModel Model = null!;
    public Text NameTxt = null!, CountTxt = null!;
    public RectTransform CellsRoot = null!;
    public readonly List<MergeCellView> Cells = new();
    public float Height;
    public int SizeClass;
    public int Index = -1;

    public void BindCell(int i, MergeGraphScrollModel m)
    {
        Index = i;
        Model = m;
        NameTxt.text = m.Name;
        int ids = m.ProductIds.Length, found = 0;
        float width = MergeInfo.ContentWidth;
        // Cells are made once in Build, so a row with fewer ids hides the rest instead of removing
        // them.
        for (int k = 0; k < Cells.Count; k++)
        {
            bool used = k < ids;
            if (Cells[k].gameObject.activeSelf != used) Cells[k].gameObject.SetActive(used);
            if (!used) continue;
            int id = m.ProductIds[k];
            bool discovered = m.Discovered != null ? m.Discovered[k] : Records.Battle?.IsUnlockProduct(id) ?? false;
            if (discovered) found++;
            // No arrow after the last product or at the end of a visual row: with 7 ids, k = 4 and
            // k = 6 have none.
            bool arrow = k != ids - 1 && k % MergeGraphScrollModel.RowCount != MergeGraphScrollModel.RowCount - 1;
            MergeCells.Fill(Cells[k], id, discovered, false, k + 1, arrow);
            Cells[k].rectTransform.anchoredPosition = MergeCells.GridPos(k, width, 0);
        }
        // The text is kept on the model, so later bindings show the first count even if this one
        // found another.
        CountTxt.text = m.CountText ??= found.ToString(CultureInfo.InvariantCulture) + "/" + ids.ToString(CultureInfo.InvariantCulture);
    }

    public static MergeGraphScrollVH Build(RectTransform content, int sizeClass)
    {
        float h = MergeChartScrollParams.Heights[sizeClass];
        // The card is 16 lower than its slot, which leaves the gap between neighbouring rows.
        var go = Ui.Child("row" + sizeClass, content, Vector2.Zero, new Vector2(MergeGraphScroll.RowWidth, h - 16));
        go.rectTransform.anchorMin = go.rectTransform.anchorMax = new Vector2(0.5f, 1);
        var vh = go.AddComponent<MergeGraphScrollVH>();
        vh.Height = h;
        vh.SizeClass = sizeClass;
        var face = Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 30, new Color(1, 1, 1, 0.55f));
        face.outlineWidth = 3;
        face.outlineColor = new Color(0.62f, 0.42f, 0.26f, 0.35f);
        float top = (h - 16) / 2;
        vh.NameTxt = Ui.Label(Ui.Child("name", go.rectTransform, new Vector2(-120, top - 36), new Vector2(600, 56)), "", 40, UiPalette.Brown, TextAnchor.MiddleLeft);
        vh.CountTxt = Ui.Label(Ui.Child("countTxt", go.rectTransform, new Vector2(340, top - 36), new Vector2(180, 56)), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleRight);
        var cellsRoot = Ui.Child("content", go.rectTransform, new Vector2(0, top - 64), new Vector2(MergeInfo.ContentWidth, 10));
        cellsRoot.rectTransform.localScale = new Vector3(MergeGraphScroll.CellScale, MergeGraphScroll.CellScale, 1);
        vh.CellsRoot = cellsRoot.rectTransform;
        // Classes 0 to 2 get exactly 5, 10 or 15 cells; class 3 has no upper row limit, so it gets
        // a fixed 40.
        int n = (sizeClass + 1) * MergeGraphScrollModel.RowCount;
        if (sizeClass == 3) n = 40;
        for (int k = 0; k < n; k++) vh.Cells.Add(MergeCells.Build(vh.CellsRoot, "cell" + k));
        return vh;
    }
}
