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
        SceneType = SceneTypes.main;
        // Energy keeps counting from before the board first opens until the game quits.
        EnergyClock.Ensure();
        AdWiring.Install();
        OrderBoardLink.Install();
        HomeLink.Install();
        TutorialLink.Install();
        BoardScreens.Install();
        HomeHooks.OpenMergeChart = () => MergeGraph.Open();
        Gui.ChangeLayer<BoardLayer>(true, null, null);
        TopBar bar = Gui.AddLayerPlugin<TopBar>();
        LoopHud.Attach(bar);
        if (bar) SettingButton.Attach(bar.StarPos.parent as RectTransform, new Vector2(440, -120));
        // A save that cannot be written is told on screen; OK plays on from memory.
        Records.OnSaveProblem = ShowSaveProblem;
        if (Records.SaveProblem != null) ShowSaveProblem(Records.SaveProblem);
    }

    // The path can be long: the text shrinks to fit the dialog.
    static void ShowSaveProblem(string msg)
    {
        PopOk pop = Gui.AddPop<PopOk>();
        if (pop == null) return;
        pop.MsgTxt.resizeTextForBestFit = true;
        pop.MsgTxt.resizeTextMinSize = 20;
        pop.Show(msg);
    }
}
