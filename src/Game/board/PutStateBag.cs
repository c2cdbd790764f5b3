using Game.Economy;
using Game.Model;
using Game.Shell;
using Game.UI;

namespace Game.Board;

/// <summary>In the bag: the view waits in the hidden holder and takes no touches.</summary>
public class PutStateBag : BaseState<Item>
{
    public override int State() => (int)ItemPlace.Bag;
    public override string StateStr() => nameof(ItemPlace.Bag);

    public override bool Check(Item p)
    {
        if (p.FsmPut.CurrentState == null || p.Data.PState != ItemPlace.Map) return true;
        if (MergeBoard.ProductManager.CanPutBag()) return true;
        Vector3 at = p.View.Trans.position;
        at.X += MergeBoard.WorldUnit;
        WordFly.ShowBoardFull(at);
        FeatureLessons.Current.FinishSpecial(LessonType.Special_MoveBag);
        return false;
    }

    public override void Enter(Item p)
    {
        MergeBoard.MapManager.RemoveChooseProduct();
        p.PutToBagTmp();
        p.OutTile();
        // Parked: no longer carried (a lifted item would keep the board "moving" for good).
        p.StateMove = ItemMoveState.Stop;
        p.View.SetTouchable(false);
        BoardSave.WillSaveData();
        FeatureLessons.Current.FinishSpecial(LessonType.Special_MoveBag);
    }
}
