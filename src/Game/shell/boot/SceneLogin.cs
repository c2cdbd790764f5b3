namespace Game;

/// <summary>The boot scene: opens the loading layer.</summary>
public class SceneLogin : BaseScene
{
    protected override void Start()
    {
        sceneType = SceneTypes.login;
        GUIManager.changeLayer<LayerLogin>(true, null, null);
    }
}
