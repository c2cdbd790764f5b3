using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A virtualised vertical list or grid inside a <see cref="ScrollRect"/>: only the rows in view (plus
/// <see cref="margin"/> rows each side) have views; views leaving the window are parked and rebound to
/// rows coming in. The content is sized to the whole list so the scroll bar math stays exact.
/// </summary>
public sealed class RecycleListView : MonoBehaviour
{
    public ScrollRect? scrollRect;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public RectOffset padding = new();
    /// <summary>Views per row; more than one makes a grid.</summary>
    public int columns = 1;
    public int margin = 1;

    private Func<RectTransform, GameObject>? _create;
    private Action<int, GameObject>? _bind;
    private int _count;
    private readonly List<(int index, GameObject view)> _live = new(16);
    private readonly List<GameObject> _parked = new(8);
    private float _lastOffset = float.NaN, _lastViewHeight = float.NaN;

    /// <summary>How many views were ever made (stays small however long the list).</summary>
    public int createdCount { get; private set; }
    public int visibleCount => _live.Count;
    public int itemCount { get => _count; set { _count = Math.Max(0, value); RefreshAll(); } }

    /// <summary>Sets the rows and the callbacks: <paramref name="create"/> makes a view under the content, <paramref name="bind"/> fills it for row i.</summary>
    public void Init(int count, Func<RectTransform, GameObject> create, Action<int, GameObject> bind)
    {
        _create = create;
        _bind = bind;
        _count = Math.Max(0, count);
        RefreshAll();
    }

    private RectTransform? Content => (scrollRect ??= gameObject.GetComponent<ScrollRect>())?.content;

    private float RowStep => cellSize.Y + spacing.Y;
    private int Columns => Math.Max(1, columns);
    private int RowCount => (_count + Columns - 1) / Columns;

    /// <summary>Rebinds every visible view (after the data changed) and resizes the content.</summary>
    public void RefreshAll()
    {
        for (int i = _live.Count - 1; i >= 0; i--) Park(i);
        ClampToEnd();
        Recompute(force: true);
    }

    // A list that lost rows while scrolled far down shows its last rows now, not a blank view that springs back.
    private void ClampToEnd()
    {
        var content = Content;
        if (content == null || scrollRect == null) return;
        SizeContent(content);
        float max = MathF.Max(0, content.rect.height - scrollRect.viewport.rect.height);
        var p = content.anchoredPosition;
        if (p.Y <= max) return;
        scrollRect.StopMovement();
        content.anchoredPosition = new Vector2(p.X, max);
    }

    /// <summary>Scrolls so row <paramref name="index"/> sits at the top of the view (as far as the list allows).</summary>
    public void ScrollTo(int index)
    {
        var content = Content;
        if (content == null || scrollRect == null) return;
        SizeContent(content);
        int row = Math.Clamp(index, 0, Math.Max(0, _count - 1)) / Columns;
        float viewH = scrollRect.viewport.rect.height;
        float max = MathF.Max(0, content.rect.height - viewH);
        float y = Math.Clamp(padding.top + row * RowStep, 0, max);
        scrollRect.StopMovement();
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
        Recompute(force: false);
    }

    protected override void LateUpdate() => Recompute(force: false);

    private void SizeContent(RectTransform content)
    {
        var top = new Vector2(0, 1); var topRight = new Vector2(1, 1);
        if (content.anchorMin != top) content.anchorMin = top;
        if (content.anchorMax != topRight) content.anchorMax = topRight;
        if (content.pivot != new Vector2(0.5f, 1)) content.pivot = new Vector2(0.5f, 1);
        int rows = RowCount;
        float h = padding.vertical + (rows > 0 ? rows * cellSize.Y + (rows - 1) * spacing.Y : 0);
        var sd = new Vector2(content.sizeDelta.X, h);
        if (content.sizeDelta != sd) content.sizeDelta = sd;
    }

    private void Recompute(bool force)
    {
        var content = Content;
        if (content == null || _create == null || _bind == null) return;
        SizeContent(content);
        float offset = content.anchoredPosition.Y;
        float viewH = scrollRect!.viewport.rect.height;
        if (!force && offset == _lastOffset && viewH == _lastViewHeight) return;
        _lastOffset = offset;
        _lastViewHeight = viewH;

        int rows = RowCount;
        int first = 0, last = -1;
        if (rows > 0 && RowStep > 0)
        {
            first = Math.Max(0, (int)MathF.Floor((offset - padding.top) / RowStep) - margin);
            last = Math.Min(rows - 1, (int)MathF.Floor((offset + viewH - padding.top) / RowStep) + margin);
        }
        int firstItem = first * Columns, lastItem = Math.Min(_count - 1, (last + 1) * Columns - 1);

        for (int i = _live.Count - 1; i >= 0; i--)
            if (_live[i].index < firstItem || _live[i].index > lastItem) Park(i);

        for (int item = firstItem; item <= lastItem; item++)
        {
            if (IsLive(item)) continue;
            var view = Take(content);
            if (view == null) return;
            Place(view, item);
            _live.Add((item, view));
            try { _bind(item, view); } catch (Exception e) { Debug.LogException(e); }
        }
    }

    private bool IsLive(int item)
    {
        for (int i = 0; i < _live.Count; i++) if (_live[i].index == item) return true;
        return false;
    }

    private void Park(int liveIndex)
    {
        var v = _live[liveIndex].view;
        _live.RemoveAt(liveIndex);
        if (v == null || v.IsDestroyed) return;
        v.SetActive(false);
        _parked.Add(v);
    }

    private GameObject? Take(RectTransform content)
    {
        while (_parked.Count > 0)
        {
            var v = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            if (v == null || v.IsDestroyed) continue;
            v.SetActive(true);
            return v;
        }
        GameObject? made = null;
        try { made = _create!(content); } catch (Exception e) { Debug.LogException(e); }
        if (made == null) return null;
        if (made.transform.parent != content) made.transform.SetParent(content, false);
        createdCount++;
        return made;
    }

    private void Place(GameObject view, int item)
    {
        var rt = view.rectTransform;
        int row = item / Columns, col = item % Columns;
        var top = new Vector2(0, 1);
        rt.anchorMin = top;
        rt.anchorMax = top;
        rt.sizeDelta = cellSize;
        var pv = rt.pivot;
        rt.anchoredPosition = new Vector2(
            padding.left + col * (cellSize.X + spacing.X) + cellSize.X * pv.X,
            -(padding.top + row * RowStep) - cellSize.Y * (1 - pv.Y));
    }

    /// <summary>The view showing row <paramref name="index"/>, or null when it is out of view.</summary>
    public GameObject? GetView(int index)
    {
        for (int i = 0; i < _live.Count; i++) if (_live[i].index == index) return _live[i].view;
        return null;
    }
}
