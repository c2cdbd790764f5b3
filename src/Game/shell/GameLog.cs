namespace Game.Shell;

/// <summary>The game's log facade over the engine logger; subclasses give a line prefix through <see cref="Tag"/>.</summary>
public class GameLog : Singleton<GameLog>
{
    public virtual string Tag() => "";

    public void Log(string str) => Engine.Debug.Log(Tag() + str);

    public void LogFormat(string str, params object[] args) => Engine.Debug.LogFormat(Tag() + str, args);

    public void LogWarning(string str) => Engine.Debug.LogWarning(Tag() + str);

    public void LogError(string str) => Engine.Debug.LogError(Tag() + str);

    /// <summary>A highlighted information line.</summary>
    public void LogY(string str) => Engine.Debug.Log("<color=yellow>" + Tag() + str + "</color>");

    public void LogFrameWarning(string str) => Engine.Debug.LogWarningFormat("[Frame:{0}] :{1}", Engine.Time.frameCount, str);
}
