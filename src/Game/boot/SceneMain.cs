using Game.Data;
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
        // A save that cannot be written is told on screen; OK plays on from memory.
        DB.onSaveProblem = msg => GUIManager.addPop<PopOk>()?.show(msg);
        if (DB.saveProblem != null) DB.onSaveProblem(DB.saveProblem);
    }
}
