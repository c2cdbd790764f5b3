namespace Engine.Core;

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Process-level facts and switches: version, data folder, frame rate, reachability, quitting.</summary>
public static class Application
{
    public static string version { get; internal set; } = "1.0.0";
    public static string productName { get; internal set; } = "Sunmarket";

    /// <summary>The player's data folder (save, caches, downloaded tables).</summary>
    public static string persistentDataPath { get; internal set; } = "";

    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; EngineHost.Current?.Backend.SetTargetFps(value); }
    }
    private static int _targetFrameRate = -1;

    public static bool isPlaying => EngineHost.Current != null;
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool runInBackground { get; set; }

    /// <summary>Whether the network is there. Set by the host; tests and the offline mode switch it off.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Raised once when the application is about to quit, after components got OnApplicationQuit.</summary>
    public static event Action? quitting;

    /// <summary>Asks the host to quit at the end of this frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void Reset(string dataPath, string ver)
    {
        persistentDataPath = dataPath;
        version = ver;
        _targetFrameRate = -1;
        isFocused = true;
        isPaused = false;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
