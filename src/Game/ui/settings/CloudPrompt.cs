using Game.Data;
using Game.Shell;

namespace Game.UI;

/// <summary>The cloud save's dialogs over the main screen (handed to <see cref="CloudSave.Prompt"/> by the boot).</summary>
public sealed class CloudPrompt : ICloudPrompt
{
    public static readonly CloudPrompt Instance = new();

    // Once the main scene has its layer and the loading cover has gone.
    public bool CanShow => SceneInfo.SceneName == nameof(SceneTypes.main) && Gui.SceneLayer
        && !(MaskLoading.LoadImage && MaskLoading.LoadImage.activeSelf);

    public void AskWhichToKeep(CloudProgress thisComputer, CloudProgress cloud)
    {
        CloudChoicePanel? pop = Gui.AddPop<CloudChoicePanel>();
        if (pop == null)
        {
            // No dialog can show: nothing is overwritten, the sign-in is called off.
            CloudSave.CancelChoice();
            return;
        }
        pop.Show(thisComputer, cloud);
    }

    public void Tell(string message)
    {
        PopOk? pop = Gui.AddPop<PopOk>();
        if (pop == null) return;
        pop.MsgTxt.resizeTextForBestFit = true;
        pop.MsgTxt.resizeTextMinSize = 24;
        pop.Show(message);
    }
}
