/*
 * Moves an item between tiles, the drag layer and the hidden bag holder, keeping the tile link,
 * the saved row and column and the view's parent in step. A drag starts in StartMove, which lets
 * go of the tile through OutTile. IntoTile claims the new tile before any tween runs, and ends in
 * OnSettled either at once or when the tween completes.
 */
using Engine.Tweening;
using Game.Model;
using Game.Shell;

namespace Game.Board;

public partial class Item
{
    /// <summary>Jump height into a tile in world units; on the canvas it is JumpPower × JumpScale units.</summary>
    public const float JumpPower = 10;
    const float JumpScale = 8;

    public bool CanDrag() => Data.State is ItemState.Open or ItemState.Bubble && Data.PState == ItemPlace.Map && !IsRemoved;

    public void StartMove()
    {
        StateMove = ItemMoveState.Drag;
        View.Trans.DOKill();
        // Keeping the world position stops the view from jumping when it changes parent.
        View.Trans.SetParent(MergeBoard.RootTrans, true);
        OutTile();
    }

    /// <summary>
    /// Remembers the tile in BeforeTile, so a drop with no target can go back there. The tile is
    /// emptied only if it still holds this item; another may have taken it.
    /// </summary>
    public void OutTile()
    {
        if (Tile != null)
        {
            BeforeTile = Tile;
            if (Tile.Product == this) Tile.PopProduct();
            Tile = null;
        }
        View.ForgetOrderTag();
        UnChoose();
    }

    public void SetTileParent(Tile newTile)
    {
        if (Tile != null) BeforeTile = Tile;
        Tile = newTile;
        Data.Row = newTile.Row;
        Data.Col = newTile.Col;
        newTile.AddProduct(this);
        View.Trans.SetParent(newTile.Trans, true);
    }

    public void IntoTile(Tile newTile, TileEntryKind mt)
    {
        if (newTile == null) return;
        // Already there: the view just snaps back. A carried item takes the full path even onto
        // its old tile, because StartMove cleared Tile.
        if (Tile == newTile)
        {
            View.Trans.DOKill();
            View.Trans.anchoredPosition = Vector2.Zero;
            return;
        }
        if (Tile != null) OutTile();
        View.Trans.DOKill();
        StateMove = ItemMoveState.Stop;
        SetTileParent(newTile);
        switch (mt)
        {
            case TileEntryKind.Jump:
                StateMove = ItemMoveState.Move;
                View.SetLayerTop();
                // The view already hangs under the new tile, so local zero is its resting spot.
                // The arc is 10 × 8 = 80 units high.
                View.Trans.DOLocalJump(Vector3.Zero, JumpPower * JumpScale, 1, 0.5f).OnComplete(this, static p => p.OnSettled());
                break;
            case TileEntryKind.Move:
                StateMove = ItemMoveState.Move;
                View.SetLayerTop();
                View.Trans.DOLocalMove(Vector3.Zero, 0.2f).OnComplete(this, static p => p.OnSettled());
                break;
            default:
                View.Trans.anchoredPosition = Vector2.Zero;
                OnSettled();
                break;
        }
    }

    /// <summary>The end of a slide onto a tile already taken (from the bag or the desk).</summary>
    internal void SettleIntoTile()
    {
        View.Trans.anchoredPosition = Vector2.Zero;
        OnSettled();
    }

    void OnSettled()
    {
        StateMove = ItemMoveState.Stop;
        View.RecoverLayer();
        View.CheckOrderTag();
        Tile?.CheckOrder();
        MergeBoard.NotifyChanged();
    }

    /// <summary>
    /// Init hooks this to FsmPut, so the saved place follows the state machine.
    /// </summary>
    public void ChangePutState(BaseState<Item> state)
    {
        Data.PState = (ItemPlace)state.State();
        View.ChangePutState();
        MergeBoard.NotifyChanged();
    }

    /// <summary>Parks the view in the hidden bag holder.</summary>
    public void PutToBagTmp()
    {
        View.Trans.DOKill();
        View.Trans.SetParent(MergeBoard.BagHideTrans, false);
        View.Trans.anchoredPosition = Vector2.Zero;
        BoardEffects.HideBagEff();
    }
}
