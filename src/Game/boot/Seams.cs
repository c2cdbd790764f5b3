using Game.Ads;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Orders;
using Game.Restoration;
using Game.Tutorial;
using Game.UI;

namespace Game.Boot;

/// <summary>
/// Hands each lower folder the one implementation of what it needs from a folder above it. A folder
/// that may call another directly does so; only these go through an interface. docs/ARCHITECTURE.md
/// lists them.
/// </summary>
public static class Seams
{
    /// <summary>Once per boot, after the statics are fresh (<see cref="GameMain.Install"/>).</summary>
    public static void HandIn()
    {
        UserRecord.LevelUpLog = LevelUpAnalytics.Instance;
        Gui.Adverts = ScreenAdverts.Instance;
        CloudSave.Prompt = CloudPrompt.Instance;
        SettingPanel.BagViews = BoardScreens.Instance;
        FeatureLessons.Current = TutorialLink.Instance;
        BoardSide.Desk = BoardDesk.Instance;
        BoardSide.Items = BoardScreens.Instance;
        MergeBoard.Orders = OrderBoardLink.Instance;
        MergeBoard.Lessons = TutorialLink.Instance;
        MergeBoard.Home = HomeLink.Instance;
        BuildTipItem.Invite = HomeLink.Instance;
    }
}
