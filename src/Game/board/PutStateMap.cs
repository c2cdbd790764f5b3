/*
 * Puts an item on the board in two steps that share NewTile: Check picks a random empty tile
 * through TileSearch, and Enter uses it up. An item with a StartTile skips the flight and snaps
 * into that tile. Otherwise it slides to the picked tile for 0.5 s and is settled when the tween
 * ends.
 */
using Engine.Tweening;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>On the map. Coming from the bag or the desk it needs a free tile, found at random.</summary>
public class PutStateMap : BaseState<Item>
{
    public Tile? NewTile;
    public static readonly Vector2 Anchor = new(0.5f, 0.5f);

    public override int State() => (int)ItemPlace.Map;
    public override string StateStr() => nameof(ItemPlace.Map);

    public override bool Check(Item p)
    {
        NewTile = null;
        // An item with no state yet passes without a search; Enter can place it by its StartTile.
        if (p.FsmPut.CurrentState == null) return true;
        List<Tile> found = MergeBoard.MapSearch.FindRandomEmptyTiles(1);
        if (found.Count == 0)
        {
            Vector3 at = p.View.Trans.position;
            if (p.Data.PState == ItemPlace.Desk) at.X += 0.6f * MergeBoard.WorldUnit;
            WordFly.ShowBoardFull(at);
            return false;
        }
        NewTile = found[0];
        return true;
    }

    public override void Enter(Item p)
    {
        if (p.StartTile != null)
        {
            p.BeforeTile = p.StartTile;
            Tile start = p.StartTile;
            // Cleared before entering, so a later return from the bag or desk flies to NewTile
            // instead of the old start.
            p.StartTile = null;
            p.IntoTile(start, TileEntryKind.None);
        }
        else if (NewTile != null)
        {
            Tile target = NewTile;
            NewTile = null;
            p.View.gameObject.SetActive(true);
            p.View.Trans.DOKill();
            // Reparented before the tween, because its goal, local zero, must mean the target
            // tile's position.
            p.SetTileParent(target);
            p.View.Trans.localScale = Vector3.One;
            p.View.SetLayerTop();
            p.StateMove = ItemMoveState.Move;
            p.View.Trans.DOLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.OutQuad).OnComplete(p, static q => q.SettleIntoTile());
        }
        p.View.SetTouchable(true);
        BoardSave.WillSaveData();
    }

    public override void Exit(Item p) => MergeBoard.ProductRecommend?.ClearRecommend(p.EntityId);
}
