using Engine;
using Game.Economy;
using Game.Model;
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

    /// <summary>An item reward that lands while the board is shown goes on the desk; otherwise it waits in the desk cache.</summary>
    public bool Land(int productId)
    {
        if (MergeBoard.ProductManager == null || !Shown) return false;
        return MergeBoard.ProductManager.CreateOriginalProduct(productId, null, ItemState.Open, ItemPlace.Desk, 0, true, false) != null;
    }

    /// <summary>
    /// Items granted while the board is up wait in the desk's list until their flight lands; moving
    /// them onto the desk and saving the board is one write, so none is lost or doubled by a kill.
    /// </summary>
    public void TakeWaiting()
    {
        if (!MergeBoard.InitFlag || MergeBoard.MapGenerate == null || !Shown) return;
        PlayerPrefs.Batch(() =>
        {
            MergeBoard.MapGenerate.CheckDescCache();
            BoardSave.FlushToSave();
        });
    }

    public void Raise(bool onTop)
    {
        var desk = MergeBoard.DeskContent;
        if (!desk) return;
        if (onTop) Gui.AddCanvasRaycaster(desk.transform, 31);
        else Gui.RemoveCanvasRaycaster(desk.transform);
    }
}
