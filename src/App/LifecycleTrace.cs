using Engine.Core;

namespace App;

/// <summary>
/// An opt-in record of what the window sent the game (pause, resume, focus, quit) for the window
/// checks, written to the file named by SUNMARKET_LIFECYCLE_TRACE. The game switches its log off at
/// boot; this keeps it off and writes only these few lines, plus the frame driver's pause lines.
/// </summary>
public sealed class LifecycleTrace : MonoBehaviour
{
    public const string Variable = "SUNMARKET_LIFECYCLE_TRACE";
    private const string PauseLinePrefix = "GTimer OnApplicationPause";

    private static string? _path;

    /// <summary>Starts the trace when the variable names a file; does nothing otherwise.</summary>
    public static void InstallIfAsked(Func<string, string?> environment)
    {
        _path = environment(Variable);
        if (string.IsNullOrWhiteSpace(_path)) { _path = null; return; }
        Write("start");
        Debug.MessageLogged += OnMessage;
        var go = new GameObject("LifecycleTrace");
        go.AddComponent<LifecycleTrace>();
        DontDestroyOnLoad(go);
    }

    public static void Uninstall()
    {
        Debug.MessageLogged -= OnMessage;
        _path = null;
    }

    private static void OnMessage(LogType type, string message)
    {
        if (message.StartsWith(PauseLinePrefix, StringComparison.Ordinal)) Write(message);
    }

    protected override void OnApplicationPause(bool pause) => Write(pause ? "pause" : "resume");
    protected override void OnApplicationFocus(bool focus) => Write(focus ? "focus" : "blur");
    protected override void OnApplicationQuit() => Write("quit");

    private static void Write(string line)
    {
        if (_path == null) return;
        try { File.AppendAllText(_path, line + Environment.NewLine); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _path = null; }
    }
}
