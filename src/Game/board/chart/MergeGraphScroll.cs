using System.Globalization;
using Engine;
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

    public ScrollRect scroll;
    public RectTransform content;

    List<MergeGraphScrollModel> _data = new();
    float[] _tops = Array.Empty<float>();
    float _total;
    readonly List<MergeGraphScrollVH> _live = new(8);
    readonly List<MergeGraphScrollVH>[] _parked = { new(), new(), new(), new() };
    float _lastOffset = float.NaN, _lastView = float.NaN;

    /// <summary>Row views ever made: stays at what fits in view, however long the list.</summary>
    public int createdCount { get; private set; }
    public IReadOnlyList<MergeGraphScrollVH> live => _live;

    public void init(List<MergeGraphScrollModel> data, int jumpIndex)
    {
        _data = data ?? new List<MergeGraphScrollModel>();
        for (int i = _live.Count - 1; i >= 0; i--) park(i);
        _tops = new float[_data.Count];
        _total = 0;
        for (int i = 0; i < _data.Count; i++)
        {
            _tops[i] = _total;
            _total += BattleMergeScrollParams.heights[_data[i].sizeClass];
        }
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, _total);
        scroll.StopMovement();
        float y = _data.Count > 0 ? Math.Clamp(_tops[Math.Clamp(jumpIndex, 0, _data.Count - 1)], 0, maxOffset) : 0;
        content.anchoredPosition = new Vector2(0, y);
        recompute(true);
    }

    float viewHeight => scroll.viewport.rect.height;
    float maxOffset => MathF.Max(0, _total - viewHeight);

    protected override void LateUpdate() => recompute(false);

    void recompute(bool force)
    {
        float offset = content.anchoredPosition.Y, view = viewHeight;
        if (!force && offset == _lastOffset && view == _lastView) return;
        _lastOffset = offset;
        _lastView = view;
        int first = -1, last = -1;
        for (int i = 0; i < _data.Count; i++)
        {
            float top = _tops[i], bottom = top + BattleMergeScrollParams.heights[_data[i].sizeClass];
            if (bottom < offset || top > offset + view) continue;
            if (first < 0) first = i;
            last = i;
        }
        if (first >= 0)
        {
            first = Math.Max(0, first - 1);
            last = Math.Min(_data.Count - 1, last + 1);
        }
        for (int i = _live.Count - 1; i >= 0; i--)
            if (_live[i].index < first || _live[i].index > last) park(i);
        for (int i = first; i >= 0 && i <= last; i++)
        {
            if (isLive(i)) continue;
            MergeGraphScrollVH vh = take(_data[i].sizeClass);
            vh.bind(i, _data[i]);
            vh.rectTransform.anchoredPosition = new Vector2(0, -_tops[i] - vh.height / 2);
            _live.Add(vh);
        }
    }

    bool isLive(int index)
    {
        foreach (MergeGraphScrollVH vh in _live) if (vh.index == index) return true;
        return false;
    }

    void park(int liveIndex)
    {
        MergeGraphScrollVH vh = _live[liveIndex];
        _live.RemoveAt(liveIndex);
        if (vh == null || vh.IsDestroyed) return;
        vh.gameObject.SetActive(false);
        _parked[vh.sizeClass].Add(vh);
    }

    MergeGraphScrollVH take(int sizeClass)
    {
        List<MergeGraphScrollVH> pool = _parked[sizeClass];
        while (pool.Count > 0)
        {
            MergeGraphScrollVH vh = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (vh == null || vh.IsDestroyed) continue;
            vh.gameObject.SetActive(true);
            return vh;
        }
        createdCount++;
        return MergeGraphScrollVH.build(content, sizeClass);
    }
}

/// <summary>One shown row of the merge chart: the line's name, "discovered / all", and its cells.</summary>
public class MergeGraphScrollVH : MonoBehaviour
{
    public MergeGraphScrollModel model;
    public Text nameTxt, countTxt;
    public RectTransform cellsRoot;
    public readonly List<MergeCellView> cells = new();
    public float height;
    public int sizeClass;
    public int index = -1;

    public void bind(int i, MergeGraphScrollModel m)
    {
        index = i;
        model = m;
        nameTxt.text = m.name;
        int ids = m.productIds.Length, found = 0;
        float width = MergeInfo.ContentWidth;
        for (int k = 0; k < cells.Count; k++)
        {
            bool used = k < ids;
            if (cells[k].gameObject.activeSelf != used) cells[k].gameObject.SetActive(used);
            if (!used) continue;
            int id = m.productIds[k];
            bool discovered = m.discovered != null ? m.discovered[k] : DB.Battle?.isUnlockProduct(id) ?? false;
            if (discovered) found++;
            bool arrow = k != ids - 1 && k % MergeGraphScrollModel.RowCount != MergeGraphScrollModel.RowCount - 1;
            MergeCells.fill(cells[k], id, discovered, false, k + 1, arrow);
            cells[k].rectTransform.anchoredPosition = MergeCells.gridPos(k, width, 0);
        }
        countTxt.text = m.countText ??= found.ToString(CultureInfo.InvariantCulture) + "/" + ids.ToString(CultureInfo.InvariantCulture);
    }

    public static MergeGraphScrollVH build(RectTransform content, int sizeClass)
    {
        float h = BattleMergeScrollParams.heights[sizeClass];
        var go = Ui.Child("row" + sizeClass, content, Vector2.Zero, new Vector2(MergeGraphScroll.RowWidth, h - 16));
        go.rectTransform.anchorMin = go.rectTransform.anchorMax = new Vector2(0.5f, 1);
        var vh = go.AddComponent<MergeGraphScrollVH>();
        vh.height = h;
        vh.sizeClass = sizeClass;
        var face = Ui.Rounded(Ui.Stretch("bg", go.rectTransform), 30, new Color(1, 1, 1, 0.55f));
        face.outlineWidth = 3;
        face.outlineColor = new Color(0.62f, 0.42f, 0.26f, 0.35f);
        float top = (h - 16) / 2;
        vh.nameTxt = Ui.Label(Ui.Child("name", go.rectTransform, new Vector2(-120, top - 36), new Vector2(600, 56)), "", 40, UiPalette.Brown, TextAnchor.MiddleLeft);
        vh.countTxt = Ui.Label(Ui.Child("countTxt", go.rectTransform, new Vector2(340, top - 36), new Vector2(180, 56)), "", 36, UiPalette.BrownSoft, TextAnchor.MiddleRight);
        var cellsRoot = Ui.Child("content", go.rectTransform, new Vector2(0, top - 64), new Vector2(MergeInfo.ContentWidth, 10));
        cellsRoot.rectTransform.localScale = new Vector3(MergeGraphScroll.CellScale, MergeGraphScroll.CellScale, 1);
        vh.cellsRoot = cellsRoot.rectTransform;
        int n = (sizeClass + 1) * MergeGraphScrollModel.RowCount;
        if (sizeClass == 3) n = 40;
        for (int k = 0; k < n; k++) vh.cells.Add(MergeCells.build(vh.cellsRoot, "cell" + k));
        return vh;
    }
}
