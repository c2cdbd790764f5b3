using Engine;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Orders;
using Game.Restoration;
using Game.Shell;
using Game.Tutorial;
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
        AdWiring.install();
        OrderBoardLink.install();
        HomeLink.install();
        TeacherLink.install();
        BoardScreens.install();
        HomeHooks.openMergeChart = () => MergeGraph.open();
        GUIManager.changeLayer<LayerBattle>(true, null, null);
        TopBar bar = GUIManager.addLayerPlugin<TopBar>();
        LoopHud.attach(bar);
        if (bar) SettingButton.attach(bar.starPos.parent as RectTransform, new Vector2(440, -120));
        // A save that cannot be written is told on screen; OK plays on from memory.
        DB.onSaveProblem = showSaveProblem;
        if (DB.saveProblem != null) showSaveProblem(DB.saveProblem);
    }

    // The path can be long: the text shrinks to fit the dialog.
    static void showSaveProblem(string msg)
    {
        PopOk pop = GUIManager.addPop<PopOk>();
        if (pop == null) return;
        pop.msgTxt.resizeTextForBestFit = true;
        pop.msgTxt.resizeTextMinSize = 20;
        pop.show(msg);
    }
}
