using Engine.Core;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Orders;
using Game.Shell;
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
        OrderBoardLink.WatchForRow();
        Gui.ChangeLayer<BoardLayer>(true, null, null);
        TopBar? bar = Gui.AddLayerPlugin<TopBar>();
        LoopHud.Attach(bar);
        if (bar) SettingButton.Attach(bar.StarPos.parent as RectTransform);
        // A save that cannot be written is told on screen; OK plays on from memory.
        Records.SaveProblemNotice = SaveProblemDialog.Instance;
        if (Records.SaveProblem != null) SaveProblemDialog.Instance.Tell(Records.SaveProblem);
    }
}

/// <summary>The save problem in a dialog over the main scene (handed to <see cref="Records.SaveProblemNotice"/> when it starts).</summary>
public sealed class SaveProblemDialog : ISaveProblemNotice
{
    public static readonly SaveProblemDialog Instance = new();

    // The path can be long: the text shrinks to fit the dialog.
    public void Tell(string message)
    {
        PopOk? pop = Gui.AddPop<PopOk>();
        if (pop == null) return;
        pop.MsgTxt.resizeTextForBestFit = true;
        pop.MsgTxt.resizeTextMinSize = 20;
        pop.Show(message);
    }
}
