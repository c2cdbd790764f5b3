using Game.Board;
using Game.Model;
using Game.Orders;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>
/// The board's way home: the home layer in place of the board (the boot hands it to <see cref="MergeBoard.Home"/>),
/// and the build tip's way to the task list (<see cref="BuildTipItem.Invite"/>).
/// </summary>
public sealed class HomeLink : IHomeScreen, IRestorationInvite
{
    public static readonly HomeLink Instance = new();

    public void Open() => Gui.ChangeLayer<LayerHome>(false);

    public int CheapestStepCost => SiteRules.GetNowMinCost();

    /// <summary>Leaves the board as its back button does and opens the task list over the home screen.</summary>
    public void OpenTasks()
    {
        // The tip does what the two build lessons teach: they are done.
        FeatureLessons.Current.FinishSpecial(LessonType.Special_Build_HomeClick);
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
        if (LayerHome.Instance) Gui.AddPop<AreasTaskPanel>();
    }
}
