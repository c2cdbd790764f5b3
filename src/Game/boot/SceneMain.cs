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
        GUIManager.changeLayer<LayerBattle>(true, null, null);
        GUIManager.addLayerPlugin<TopBar>();
    }
}
