using Game.Board;
using Game.UI;

namespace Game.Restoration;

/// <summary>The way between the board and the home layer, both directions.</summary>
public static class HomeLink
{
    public static void install()
    {
        GBattle.goHome ??= () => GUIManager.changeLayer<LayerHome>(false);
        RestorationHooks.openBoard = () => GUIManager.changeLayer<LayerBattle>(false);
    }
}
