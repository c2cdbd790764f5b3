using Engine;
using Engine.Tweening;
using Game.Economy;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>On the map. Coming from the bag or the desk it needs a free tile, found at random.</summary>
public class PutStateMap : BaseState<Product>
{
    public MapTile newTile;
    public static readonly Vector2 Anchor = new(0.5f, 0.5f);

    public override int state() => (int)ProductPutState.Map;
    public override string stateStr() => nameof(ProductPutState.Map);

    public override bool Check(Product p)
    {
        newTile = null;
        if (p.fsmPut.currentState == null) return true;
        List<MapTile> found = GBattle.mapSearch.findRandomEmptyTiles(1);
        if (found.Count == 0)
        {
            Vector3 at = p.view.trans.position;
            if (p.data.pState == ProductPutState.Desk) at.X += 0.6f * GBattle.worldUnit;
            WordFly.showBoardFull(at);
            return false;
        }
        newTile = found[0];
        return true;
    }

    public override void Enter(Product p)
    {
        if (p.startTile != null)
        {
            p.beforeTile = p.startTile;
            MapTile start = p.startTile;
            p.startTile = null;
            p.intoTile(start, ProductIntoTileType.None);
        }
        else if (newTile != null)
        {
            MapTile target = newTile;
            newTile = null;
            p.view.gameObject.SetActive(true);
            p.view.trans.DOKill();
            p.setTileParent(target);
            p.view.trans.localScale = Vector3.One;
            p.view.SetLayerTop();
            p.stateMove = ProductMoveState.Move;
            p.view.trans.DOLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.OutQuad).OnComplete(p, static q => q.settleIntoTile());
        }
        p.view.setTouchable(true);
        GBattleDataSave.willSaveData();
    }

    public override void Exit(Product p) => GBattle.productRecommend?.clearRecommend(p.entityId);
}
