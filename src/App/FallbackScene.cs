using Engine.Core;

namespace App;

/// <summary>An empty "login" scene, used only when the game registered none (the window still runs).</summary>
internal static class FallbackScene
{
    public static void RegisterIfMissing(string name)
    {
        if (SceneManager.HasScene(name)) return;
        Debug.LogWarning($"No '{name}' scene is registered; showing an empty window.");
        SceneManager.RegisterScene(name, () => _ = new GameObject("Empty"));
    }
}
