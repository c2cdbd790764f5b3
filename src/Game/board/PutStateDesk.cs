using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>On the desk card, waiting for a tap that puts it on the board.</summary>
public class PutStateDesk : BaseState<Item>
{
    public override int State() => (int)ItemPlace.Desk;
    public override string StateStr() => nameof(ItemPlace.Desk);

    public override void Enter(Item p)
    {
        MergeBoard.DeskContent?.Add(p);
        p.StateMove = ItemMoveState.Stop;
        p.View.SetTouchable(false);
        BoardSave.WillSaveData();
    }

    public override void Exit(Item p) => MergeBoard.DeskContent?.Remove(p);
}
