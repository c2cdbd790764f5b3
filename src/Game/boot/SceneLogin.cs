using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>The boot scene: opens the loading layer.</summary>
public class SceneLogin : BaseScene
{
    protected override void Start()
    {
        SceneType = SceneTypes.login;
        // The process-wide frame clock runs from the first scene on, so its driver gets the pause,
        // resume and quit notices even before anything schedules on it.
        _ = Singleton<GameTimer>.Ins;
        Gui.ChangeLayer<LayerLogin>(true, null, null);
    }
}
