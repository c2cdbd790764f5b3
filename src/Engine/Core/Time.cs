namespace Engine.Core;

/// <summary>Frame time, set by the host at the start of every frame. Scaled and unscaled time are kept apart.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;

    /// <summary>Seconds since the host started, on the up-time clock.</summary>
    public static float realtimeSinceStartup => EngineHost.Current?.RealtimeSinceStartup ?? 0f;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}
