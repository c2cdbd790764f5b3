using Engine.Core;

namespace Game.Shell;

/// <summary>
/// What screens need to know about the active scene (its name, how the scaler fits the window),
/// kept here so the interface code never reaches into the boot that sets it.
/// </summary>
public static class SceneInfo
{
    /// <summary>True when the UI scaler matches the screen width (the board layout reads it).</summary>
    public static bool IsMatchWidth = true;

    public static string SceneName => SceneManager.ActiveScene?.name ?? "";

    /// <summary>True when the active scene is in <paramref name="mask"/>; ANY matches every scene.</summary>
    public static bool IsScene(SceneTypes mask)
    {
        if (!Enum.TryParse(SceneName, true, out SceneTypes active)) return false;
        return (mask & active) == active;
    }

    [GameReset]
    public static void Reset() => IsMatchWidth = true;
}
