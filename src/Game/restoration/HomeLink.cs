using Game.Board;
using Game.UI;

namespace Game.Restoration;

/// <summary>The board's way home: the home layer in place of the board (the boot hands it to <see cref="MergeBoard.Home"/>).</summary>
public sealed class HomeLink : IHomeScreen
{
    public static readonly HomeLink Instance = new();

    public void Open() => Gui.ChangeLayer<LayerHome>(false);
}
