using Game.Economy;
using Game.UI;

namespace Game.Board;

/// <summary>The board's desk as the rewards see it; the boot hands it to <see cref="BoardSide.Desk"/>.</summary>
public sealed class BoardDesk : IDesk
{
    public static readonly BoardDesk Instance = new();

    static bool Shown => MergeBoard.RootTrans && MergeBoard.RootTrans.gameObject.activeInHierarchy;

    public Vector3? LandingPoint()
    {
        if (MergeBoard.DeskContent == null || !Shown) return null;
        MergeBoard.DeskContent.AddToOrderContent();
        return MergeBoard.DeskContent.LandingPosition;
    }

    /// <summary>
    /// Items granted while the board is up wait in the desk's list until their flight lands; moving
    /// them onto the desk and saving the board is one write, so none is lost or doubled by a kill.
    /// </summary>
    public void TakeWaiting()
    {
        if (!MergeBoard.InitFlag || MergeBoard.MapGenerate == null || !Shown) return;
        MergeBoard.MapGenerate.CheckDescCache();
    }

    public void Raise(bool onTop)
    {
        var desk = MergeBoard.DeskContent;
        if (!desk) return;
        if (onTop) Gui.AddCanvasRaycaster(desk.transform, 31);
        else Gui.RemoveCanvasRaycaster(desk.transform);
    }
}
