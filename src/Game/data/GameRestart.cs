using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// A request to start the game again on the same data folder: the running game quits through the normal
/// quit path and the executable boots a fresh one (taking the cloud copy does this, so every screen is
/// rebuilt from the records it loaded).
/// </summary>
public static class GameRestart
{
    static bool _requested;

    public static bool Requested => _requested;

    public static void Request()
    {
        _requested = true;
        Debug.Log("restart requested");
        EngineHost.Current?.RequestQuit();
    }

    /// <summary>A fresh process asks for nothing (the executable has taken the request before it boots again).</summary>
    [GameReset]
    public static void Reset() => _requested = false;

    /// <summary>Whether a restart was asked for, clearing the request.</summary>
    public static bool Take()
    {
        bool r = _requested;
        _requested = false;
        return r;
    }
}
