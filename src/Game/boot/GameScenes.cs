using Engine.Core;
using Engine.EventSystems;
using Engine.UI;
using Game.Audio;
using Game.Shell;

namespace Game.Boot;

/// <summary>The two scenes. Each builds its "Canvas" and event system first, so the scene component finds them when it wakes.</summary>
public static class GameScenes
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static void Register()
    {
        SceneManager.RegisterScene(nameof(SceneTypes.login), () => Build<SceneLogin>());
        SceneManager.RegisterScene(nameof(SceneTypes.main), () => Build<SceneMain>());
    }

    static void Build<T>() where T : BaseScene, new()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        canvasObj.AddComponent<GraphicRaycaster>();

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();

        // The sound manager keeps itself across scenes; the one of a later scene removes itself.
        AudioManager.Create();

        var root = new GameObject(typeof(T).Name);
        root.AddComponent<T>();
    }
}
