/*
 * Moves an item between tiles, the drag layer and the bag holder, and keeps item, tile and saved
 * position in step. A drag starts with startMove, which frees the tile; a drop ends in intoTile,
 * which takes the new tile at once and then slides, jumps or snaps the view there. Each of these
 * ends in onSettled, which restores the layer and reports the placement.
 */
using Engine;
using Engine.Tweening;
using Game.Model;
using Game.Shell;

namespace Game.Board;

public partial class Product
{
    /// <summary>Jump height into a tile in world units; on the canvas it is JumpPower × JumpScale units.</summary>
    public const float JumpPower = 10;
    const float JumpScale = 8;

    /// <summary>
    /// Boxes and cobwebs stay put, and so does an item that lies in the bag or on the desk.
    /// </summary>
    public bool canDrag() => data.state is ProductState.Open or ProductState.Bubble && data.pState == ProductPutState.Map && !isDestroyed;

    public void startMove()
    {
        stateMove = ProductMoveState.Drag;
        view.trans.DOKill();
        // Keeps the world position, so the view does not jump when it changes parent.
        view.trans.SetParent(GBattle.rootTrans, true);
        outTile();
    }

    public void outTile()
    {
        if (tile != null)
        {
            beforeTile = tile;
            // The tile may already hold another item, which must not be removed.
            if (tile.product == this) tile.popProduct();
            tile = null;
        }
        view.forgetOrderTag();
        unChoose();
    }

    public void setTileParent(MapTile newTile)
    {
        // Without a current tile, beforeTile stays as outTile left it; tryMerge needs it to find
        // the way back.
        if (tile != null) beforeTile = tile;
        tile = newTile;
        data.row = newTile.row;
        data.col = newTile.col;
        newTile.addProduct(this);
        view.trans.SetParent(newTile.trans, true);
    }

    public void intoTile(MapTile newTile, ProductIntoTileType mt)
    {
        if (newTile == null) return;
        // Already there: the view snaps to the centre, and the selection stays because outTile is
        // not run.
        if (tile == newTile)
        {
            view.trans.DOKill();
            view.trans.anchoredPosition = Vector2.Zero;
            return;
        }
        if (tile != null) outTile();
        // A tween still running from an earlier move would pull the view along against the new
        // one.
        view.trans.DOKill();
        stateMove = ProductMoveState.Stop;
        setTileParent(newTile);
        // The tile is already taken at this point, so searches treat it as occupied during the
        // animation. Jump settles after 0.5 s, Move after 0.2 s, the default at once.
        switch (mt)
        {
            case ProductIntoTileType.Jump:
                stateMove = ProductMoveState.Move;
                view.SetLayerTop();
                view.trans.DOLocalJump(Vector3.Zero, JumpPower * JumpScale, 1, 0.5f).OnComplete(this, static p => p.onSettled());
                break;
            case ProductIntoTileType.Move:
                stateMove = ProductMoveState.Move;
                view.SetLayerTop();
                view.trans.DOLocalMove(Vector3.Zero, 0.2f).OnComplete(this, static p => p.onSettled());
                break;
            default:
                view.trans.anchoredPosition = Vector2.Zero;
                onSettled();
                break;
        }
    }

    /// <summary>The end of a slide onto a tile already taken (from the bag or the desk).</summary>
    internal void settleIntoTile()
    {
        view.trans.anchoredPosition = Vector2.Zero;
        onSettled();
    }

    void onSettled()
    {
        stateMove = ProductMoveState.Stop;
        view.RecoverLayer();
        view.checkOrderTag();
        // The item can lose its tile while it slides, when another one takes the place on a full
        // board.
        tile?.checkOrder();
        GBattle.onItemPlaced?.Invoke(this);
        GBattle.notifyChanged();
    }

    public void changePutState(BaseState<Product> state)
    {
        data.pState = (ProductPutState)state.state();
        view.changePutState();
        GBattle.notifyChanged();
    }

    /// <summary>Parks the view in the hidden bag holder.</summary>
    public void putToBagTmp()
    {
        // Stops a running slide first, so it cannot move the parked view. The tile link and the
        // put state are not touched here.
        view.trans.DOKill();
        view.trans.SetParent(GBattle.bagHideTrans, false);
        view.trans.anchoredPosition = Vector2.Zero;
        BattleEffectManager.hideBagEff();
    }
}
