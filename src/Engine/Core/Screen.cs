namespace Engine.Core;

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Window size in pixels and the safe area; read from the backend every frame.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;
    public static int height { get; internal set; } = 960;
    public static float dpi { get; internal set; } = 96;
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>The whole window: a desktop window has no notch.</summary>
    public static Rect safeArea => new(0, 0, width, height);
}
