using Engine.Core;
using Engine.EventSystems;
using Engine.Tweening;
using Game.Economy;
using Game.Model;

namespace Game.Board;

/// <summary>
/// Lifting, carrying and dropping one item with the pointer. While carried, the item keeps the list of
/// tiles its outline overlaps in the order it entered them; the drop picks a tile from that list.
/// A press that never passes the drag threshold is a tap.
/// </summary>
public class ItemDropTrigger : MonoBehaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static Vector2 TouchPos;
    public static Vector2 Uipos;
    public static readonly List<Tile> TriggerTiles = new(16);
    public static readonly List<Tile> TmpTiles = new(16);
    public static bool HasOneOperation;

    /// <summary>The part of a tile an item's outline covers when it counts as over that tile.</summary>
    public const float OutlineScale = 0.8f;
    public const float LiftScale = 1.12f;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public Item Product = null!;
    public bool IsTest;
    public RectTransform RectTrans = null!;
    public bool IsDraging;
    public bool NeedPutBag;
    public Tile? CurTile;

    /// <summary>The bag button's rectangle while it takes drops (set by the bottom bar).</summary>
    public static RectTransform? BagTarget;

    public static void Reset()
    {
        TriggerTiles.Clear();
        TmpTiles.Clear();
        HasOneOperation = false;
        BagTarget = null;
        TouchPos = Uipos = default;
    }

    protected override void Start() => RectTrans = rectTransform;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsDraging) return;
        Product.Click();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!HasOneOperation && Product.CanDrag())
        {
            IsDraging = true;
            HasOneOperation = true;
            NeedPutBag = false;
            TriggerTiles.Clear();
            MergeBoard.ProductRecommend?.ResetTime();
            CurTile = Product.Tile;
            Product.StartMove();
            Product.View.SetLayerTop();
            // A lifted item grows a little, as if picked up.
            Product.View.Body.DOKill();
            Product.View.Body.DOScale(LiftScale, 0.1f);
            MergeBoard.Orders.CloseOpeContent();
            Follow(eventData.position);
            MergeBoard.NotifyChanged();
            return;
        }
        IsDraging = false;
        if (MergeBoard.MapManager.IsChooseProduct(Product) && Product.Data.State == ItemState.Cobweb)
            WordFly.ShowLocked(Product.View.Trans.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDraging) return;
        Follow(eventData.position);
    }

    // A window resize moves the board under a still pointer: keep the item under it.
    protected override void LateUpdate()
    {
        if (IsDraging) Follow(TouchPos);
    }

    void Follow(Vector2 screen)
    {
        TouchPos = screen;
        Product.View.Trans.position = new Vector3(screen.X, screen.Y, 0);
        Uipos = Product.View.Trans.anchoredPosition;
        UpdateOverlaps();
    }

    /// <summary>Overlap start and end against the tiles and the bag button, from the carried outline.</summary>
    void UpdateOverlaps()
    {
        Rect self = Outline(Product.View.Trans.WorldRect);
        for (int i = TriggerTiles.Count - 1; i >= 0; i--)
        {
            Tile t = TriggerTiles[i];
            if (!Overlaps(self, t.Trans.WorldRect)) OverlapEnd(t);
        }
        Tile[][] grid = MergeBoard.MapManager.Tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
            {
                Tile t = grid[r][c];
                if (!TriggerTiles.Contains(t) && Overlaps(self, t.Trans.WorldRect)) OverlapStart(t);
            }
        bool overBag = BagTarget != null && BagTarget.gameObject.activeInHierarchy && Overlaps(self, BagTarget.WorldRect);
        if (overBag && !NeedPutBag) BagEnter();
        else if (!overBag && NeedPutBag) BagExit();
    }

    static Rect Outline(Rect r)
    {
        float w = r.width * OutlineScale, h = r.height * OutlineScale;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    void BagEnter()
    {
        if (Product.Data.State == ItemState.Bubble) return;
        NeedPutBag = true;
        if (BagTarget != null) BoardEffects.PlayBagEff(BagTarget.position);
    }

    void BagExit()
    {
        BoardEffects.HideBagEff();
        NeedPutBag = false;
    }

    void OverlapStart(Tile tile)
    {
        TriggerTiles.Add(tile);
        if (tile.Product != null && BoardMerge.CanMergeInto(Product, tile.Product)) BoardEffects.PlayCanMergeEff(tile.Trans.position);
    }

    void OverlapEnd(Tile tile)
    {
        TriggerTiles.Remove(tile);
        if (tile.Product != null && BoardMerge.CanMergeInto(Product, tile.Product)) BoardEffects.HideCanmergeEff();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (IsDraging) Drop();
        IsDraging = false;
        HasOneOperation = false;
    }

    /// <summary>Merge partner first, then the one draggable neighbour to swap with, else the tile entered last.</summary>
    public static Tile? ChooseDropTile(Item carried, List<Tile> entered, Tile? liftedFrom)
    {
        if (entered.Count == 0) return liftedFrom;
        Tile drop = entered[entered.Count - 1];
        if (drop.Product != null && BoardMerge.CanMerge(carried, drop.Product)) return drop;
        Tile? noted = null;
        int notedCount = 0;
        for (int i = entered.Count - 2; i >= 0; i--)
        {
            Tile t = entered[i];
            if (t.Product == null) continue;
            if (BoardMerge.CanMerge(carried, t.Product)) return t;
            if (t.Product.CanDrag())
            {
                noted = t;
                notedCount++;
            }
        }
        return notedCount == 1 ? noted : drop;
    }

    void Drop()
    {
        IsDraging = false;
        HasOneOperation = false;
        CurTile = ChooseDropTile(Product, TriggerTiles, CurTile);
        BoardEffects.HideCanmergeEff();
        Product.View.RecoverLayer();
        Product.View.Body.DOKill();
        Product.View.Body.DOScale(1f, 0.1f);
        bool toBag = NeedPutBag;
        if (NeedPutBag) BagExit();
        TriggerTiles.Clear();
        if (toBag && Product.FsmPut.ChangeStateEnum(ItemPlace.Bag)) return;
        Tile target = CurTile ?? Product.BeforeTile;
        if (target != null) target.TryMerge(Product);
        else Product.FsmPut.ChangeStateEnum(ItemPlace.Desk);
        MergeBoard.NotifyChanged();
    }

    protected override void OnDisable()
    {
        if (!IsDraging) return;
        IsDraging = false;
        HasOneOperation = false;
        TriggerTiles.Clear();
    }
}
