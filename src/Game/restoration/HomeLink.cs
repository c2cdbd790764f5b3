using Game.Board;
using Game.UI;

namespace Game.Restoration;

/// <summary>The way between the board and the home layer, both directions.</summary>
public static class HomeLink
{
    public static void Install()
    {
        MergeBoard.GoHome ??= () => Gui.ChangeLayer<LayerHome>(false);
        RestorationHooks.OpenBoard = () => Gui.ChangeLayer<BoardLayer>(false);
    }
}
