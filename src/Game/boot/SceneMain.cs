using Game.Board;
using Game.Economy;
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
        GUIManager.changeLayer<LayerBattle>(true, null, null);
        GUIManager.addLayerPlugin<TopBar>();
    }
}
