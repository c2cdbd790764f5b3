/*
 * Places cards by chaining: each one starts at the previous card's final place plus that card's
 * width and the spacing. Inserts and removals both go through changedItem, which edits gridItems,
 * sends the other cards to their new places, then refreshes nextItemPos and the content width.
 * Places are worked out from where a card is heading, not where it is drawn, so a change during a
 * slide still yields a correct row.
 */
using Engine;

namespace Game.Board;

/// <summary>
/// The horizontal row above the board (build tip, desk, orders): cards sit left to right with a gap,
/// and slide into their new places when one is inserted or removed.
/// </summary>
public class CustomGrid : MonoBehaviour
{
    public float PaddingLeft = 24, PaddingRight = 24;
    public Vector2 Spacing = new(18, 0);
    public float startY;
    public RectTransform content;
    public Vector3 nextItemPos;
    public readonly List<RectTransform> childTransItems = new();
    public readonly List<CustomGridItem> gridItems = new();

    /// <summary>Raised after every insert or remove (the empty-row notice listens).</summary>
    public Action onChanged;

    protected override void Awake()
    {
        content ??= rectTransform;
        nextItemPos = getStartPos();
    }

    public Vector3 getStartPos() => new(PaddingLeft, startY, 0);

    public int Count => gridItems.Count;

    public Vector3 getPosByBefore(int beforeIndex)
    {
        // Index -1 means there is no card before, so the first card gets the start position.
        if (beforeIndex < 0 || beforeIndex >= gridItems.Count) return getStartPos();
        CustomGridItem before = gridItems[beforeIndex];
        Vector3 p = before.getFinalLocalPos();
        // A card at x 24 that is 200 wide, with spacing 18, puts the next at 242.
        p.X += before.rectTransform.rect.width + Spacing.X;
        return p;
    }

    public void addItem(CustomGridItem item) => insertItem(item, gridItems.Count);

    public void insertItem(CustomGridItem item, int index)
    {
        if (gridItems.Contains(item))
        {
            Debug.Log("have Contains: " + item.name);
            gridItems.Remove(item);
            childTransItems.Remove(item.rectTransform);
        }
        RectTransform rt = item.rectTransform;
        rt.SetParent(content, false);
        rt.localScale = Vector3.One;
        // Cards hang from the left edge at their pivot's x.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        childTransItems.Add(rt);
        changedItem(item, true, index);
    }

    public void removeItem(CustomGridItem item)
    {
        changedItem(item, false, 0);
        childTransItems.Remove(item.rectTransform);
    }

    public void changedItem(CustomGridItem item, bool insert, int insertIndex)
    {
        Vector3 pos;
        if (insert)
        {
            if (insertIndex < gridItems.Count)
            {
                pos = getPosByBefore(insertIndex - 1);
                gridItems.Insert(insertIndex, item);
            }
            else
            {
                pos = nextItemPos;
                gridItems.Add(item);
            }
            item.rectTransform.anchoredPosition = new Vector2(pos.X, pos.Y);
            // With no target set, getFinalLocalPos reads the position just assigned, which the
            // loop below needs for the following card.
            item.gridTarPos = CustomGridItem.InvalidPos;
        }
        else
        {
            if (!gridItems.Contains(item)) return;
            gridItems.Remove(item);
        }
        // Must run left to right: gridCellMove stores a card's target before the next card's place
        // is derived from it.
        for (int i = 0; i < gridItems.Count; i++)
        {
            CustomGridItem g = gridItems[i];
            if (insert && g == item) continue;
            g.gridCellMove(getPosByBefore(i - 1), null);
        }
        setNextItemPos();
        onChanged?.Invoke();
    }

    public void setNextItemPos()
    {
        nextItemPos = gridItems.Count == 0 ? getStartPos() : getPosByBefore(gridItems.Count - 1);
        // The width keeps the last card's trailing gap: one 200-wide card gives 242 + 24 = 266.
        content.sizeDelta = new Vector2(nextItemPos.X + PaddingRight, 200);
    }
}
