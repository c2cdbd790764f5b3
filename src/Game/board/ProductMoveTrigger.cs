using Engine;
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
public class ProductMoveTrigger : MonoBehaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static Vector2 touchPos;
    public static Vector2 uipos;
    public static readonly List<MapTile> triggerTiles = new(16);
    public static readonly List<MapTile> tmpTiles = new(16);
    public static bool hasOneOperation;

    /// <summary>The part of a tile an item's outline covers when it counts as over that tile.</summary>
    public const float OutlineScale = 0.8f;
    public const float LiftScale = 1.12f;

    public Product product;
    public bool isTest;
    public RectTransform rectTrans;
    public bool isDraging;
    public bool needPutBag;
    public MapTile curTile;

    /// <summary>The bag button's rectangle while it takes drops (set by the bottom bar).</summary>
    public static RectTransform bagTarget;

    public static void Reset()
    {
        triggerTiles.Clear();
        tmpTiles.Clear();
        hasOneOperation = false;
        bagTarget = null;
        touchPos = uipos = default;
    }

    protected override void Start() => rectTrans = rectTransform;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isDraging) return;
        product.click();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!hasOneOperation && product.canDrag())
        {
            isDraging = true;
            hasOneOperation = true;
            needPutBag = false;
            triggerTiles.Clear();
            GBattle.productRecommend?.resetTime();
            curTile = product.tile;
            product.startMove();
            product.view.SetLayerTop();
            // A lifted item grows a little, as if picked up.
            product.view.body.DOKill();
            product.view.body.DOScale(LiftScale, 0.1f);
            GBattle.orders.closeOpeContent();
            follow(eventData.position);
            GBattle.notifyChanged();
            return;
        }
        isDraging = false;
        if (GBattle.mapManager.isChooseProduct(product) && product.data.state == ProductState.Cobweb)
            WordFly.showLocked(product.view.trans.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDraging) return;
        follow(eventData.position);
    }

    // A window resize moves the board under a still pointer: keep the item under it.
    protected override void LateUpdate()
    {
        if (isDraging) follow(touchPos);
    }

    void follow(Vector2 screen)
    {
        touchPos = screen;
        product.view.trans.position = new Vector3(screen.X, screen.Y, 0);
        uipos = product.view.trans.anchoredPosition;
        updateOverlaps();
    }

    /// <summary>Overlap start and end against the tiles and the bag button, from the carried outline.</summary>
    void updateOverlaps()
    {
        Rect self = outline(product.view.trans.WorldRect);
        for (int i = triggerTiles.Count - 1; i >= 0; i--)
        {
            MapTile t = triggerTiles[i];
            if (!overlaps(self, t.trans.WorldRect)) overlapEnd(t);
        }
        MapTile[][] grid = GBattle.mapManager.tiles;
        for (int r = 0; r < grid.Length; r++)
            for (int c = 0; c < grid[r].Length; c++)
            {
                MapTile t = grid[r][c];
                if (!triggerTiles.Contains(t) && overlaps(self, t.trans.WorldRect)) overlapStart(t);
            }
        bool overBag = bagTarget != null && bagTarget.gameObject.activeInHierarchy && overlaps(self, bagTarget.WorldRect);
        if (overBag && !needPutBag) bagEnter();
        else if (!overBag && needPutBag) bagExit();
    }

    static Rect outline(Rect r)
    {
        float w = r.width * OutlineScale, h = r.height * OutlineScale;
        return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
    }

    static bool overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    void bagEnter()
    {
        if (product.data.state == ProductState.Bubble) return;
        needPutBag = true;
        BattleEffectManager.playBagEff(bagTarget.position);
    }

    void bagExit()
    {
        BattleEffectManager.hideBagEff();
        needPutBag = false;
    }

    void overlapStart(MapTile tile)
    {
        triggerTiles.Add(tile);
        if (tile.product != null && BattleUtils.canMergeInto(product, tile.product)) BattleEffectManager.playCanMergeEff(tile.trans.position);
    }

    void overlapEnd(MapTile tile)
    {
        triggerTiles.Remove(tile);
        if (tile.product != null && BattleUtils.canMergeInto(product, tile.product)) BattleEffectManager.hideCanmergeEff();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isDraging) drop();
        isDraging = false;
        hasOneOperation = false;
    }

    /// <summary>Merge partner first, then the one draggable neighbour to swap with, else the tile entered last.</summary>
    public static MapTile chooseDropTile(Product carried, List<MapTile> entered, MapTile liftedFrom)
    {
        if (entered.Count == 0) return liftedFrom;
        MapTile drop = entered[entered.Count - 1];
        if (drop.product != null && BattleUtils.canMerge(carried, drop.product)) return drop;
        MapTile noted = null;
        int notedCount = 0;
        for (int i = entered.Count - 2; i >= 0; i--)
        {
            MapTile t = entered[i];
            if (t.product == null) continue;
            if (BattleUtils.canMerge(carried, t.product)) return t;
            if (t.product.canDrag())
            {
                noted = t;
                notedCount++;
            }
        }
        return notedCount == 1 ? noted : drop;
    }

    void drop()
    {
        isDraging = false;
        hasOneOperation = false;
        curTile = chooseDropTile(product, triggerTiles, curTile);
        BattleEffectManager.hideCanmergeEff();
        product.view.RecoverLayer();
        product.view.body.DOKill();
        product.view.body.DOScale(1f, 0.1f);
        bool toBag = needPutBag;
        if (needPutBag) bagExit();
        triggerTiles.Clear();
        if (toBag && product.fsmPut.changeStateEnum(ProductPutState.Bag)) return;
        MapTile target = curTile ?? product.beforeTile;
        if (target != null) target.tryMerge(product);
        else product.fsmPut.changeStateEnum(ProductPutState.Desk);
        GBattle.notifyChanged();
    }

    protected override void OnDisable()
    {
        if (!isDraging) return;
        isDraging = false;
        hasOneOperation = false;
        triggerTiles.Clear();
    }
}
