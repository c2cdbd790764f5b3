using Engine.Core;

namespace Game.Board;

/// <summary>
/// The horizontal row above the board (build tip, desk, orders): cards sit left to right with a gap,
/// and slide into their new places when one is inserted or removed.
/// </summary>
public class BoardGrid : MonoBehaviour
{
    public float PaddingLeft = 24, PaddingRight = 24;
    public Vector2 Spacing = new(18, 0);
    public float StartY;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public RectTransform Content = null!;
    public Vector3 NextItemPos;
    public readonly List<RectTransform> ChildTransItems = new();
    public readonly List<BoardGridCell> GridItems = new();

    /// <summary>Raised after every insert or remove (the empty-row notice listens).</summary>
    public Action? OnChanged;

    protected override void Awake()
    {
        Content ??= rectTransform;
        NextItemPos = GetStartPos();
    }

    public Vector3 GetStartPos() => new(PaddingLeft, StartY, 0);

    public int Count => GridItems.Count;

    public Vector3 GetPosByBefore(int beforeIndex)
    {
        if (beforeIndex < 0 || beforeIndex >= GridItems.Count) return GetStartPos();
        BoardGridCell before = GridItems[beforeIndex];
        Vector3 p = before.GetFinalLocalPos();
        p.X += before.rectTransform.rect.width + Spacing.X;
        return p;
    }

    public void AddItem(BoardGridCell item) => InsertItem(item, GridItems.Count);

    public void InsertItem(BoardGridCell item, int index)
    {
        if (GridItems.Contains(item))
        {
            Debug.Log("have Contains: " + item.name);
            GridItems.Remove(item);
            ChildTransItems.Remove(item.rectTransform);
        }
        RectTransform rt = item.rectTransform;
        rt.SetParent(Content, false);
        rt.localScale = Vector3.One;
        // Cards hang from the left edge at their pivot's x.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        ChildTransItems.Add(rt);
        ChangedItem(item, true, index);
    }

    public void RemoveItem(BoardGridCell item)
    {
        ChangedItem(item, false, 0);
        ChildTransItems.Remove(item.rectTransform);
    }

    public void ChangedItem(BoardGridCell item, bool insert, int insertIndex)
    {
        Vector3 pos;
        if (insert)
        {
            if (insertIndex < GridItems.Count)
            {
                pos = GetPosByBefore(insertIndex - 1);
                GridItems.Insert(insertIndex, item);
            }
            else
            {
                pos = NextItemPos;
                GridItems.Add(item);
            }
            item.rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
            item.GridTarPos = BoardGridCell.InvalidPos;
        }
        else
        {
            if (!GridItems.Contains(item)) return;
            GridItems.Remove(item);
        }
        for (int i = 0; i < GridItems.Count; i++)
        {
            BoardGridCell g = GridItems[i];
            if (insert && g == item) continue;
            g.GridCellMove(GetPosByBefore(i - 1), null);
        }
        SetNextItemPos();
        OnChanged?.Invoke();
    }

    public void SetNextItemPos()
    {
        NextItemPos = GridItems.Count == 0 ? GetStartPos() : GetPosByBefore(GridItems.Count - 1);
        Content.sizeDelta = new Vector2(NextItemPos.X + PaddingRight, 200);
    }
}
