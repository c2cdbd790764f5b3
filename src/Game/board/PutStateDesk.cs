using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>On the desk card, waiting for a tap that puts it on the board.</summary>
public class PutStateDesk : BaseState<Product>
{
    public override int state() => (int)ProductPutState.Desk;
    public override string stateStr() => nameof(ProductPutState.Desk);

    public override void Enter(Product p)
    {
        GBattle.deskContent?.add(p);
        p.view.setTouchable(false);
        GBattleDataSave.willSaveData();
    }

    public override void Exit(Product p) => GBattle.deskContent?.remove(p);
}
