using Engine;
using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>In the bag: the view waits in the hidden holder and takes no touches.</summary>
public class PutStateBag : BaseState<Product>
{
    public override int state() => (int)ProductPutState.Bag;
    public override string stateStr() => nameof(ProductPutState.Bag);

    public override bool Check(Product p)
    {
        if (p.fsmPut.currentState == null || p.data.pState != ProductPutState.Map) return true;
        if (GBattle.productManager.canPutBag()) return true;
        Vector3 at = p.view.trans.position;
        at.X += GBattle.worldUnit;
        WordFly.showBoardFull(at);
        TeacherHooks.finishSpecial(TeacherType.Special_MoveBag);
        return false;
    }

    public override void Enter(Product p)
    {
        GBattle.mapManager.removeChooseProduct();
        p.putToBagTmp();
        p.outTile();
        p.view.setTouchable(false);
        GBattleDataSave.willSaveData();
        TeacherHooks.finishSpecial(TeacherType.Special_MoveBag);
    }
}
