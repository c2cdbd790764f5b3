using Game.Board;
using Game.Economy;
using Game.Orders;
using Game.Restoration;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>The game scene: opens the board and the heads-up bar above it.</summary>
public class SceneMain : BaseScene
{
    protected override void Start()
    {
        sceneType = SceneTypes.main;
        // Energy keeps counting from before the board first opens until the game quits.
        EnergeMgr.ensure();
        OrderBoardLink.install();
        HomeLink.install();
        GUIManager.changeLayer<LayerBattle>(true, null, null);
        LoopHud.attach(GUIManager.addLayerPlugin<TopBar>());
    }
}
