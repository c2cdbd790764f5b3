namespace Game.Shell;

/// <summary>The game's log facade over the engine logger; subclasses give a line prefix through <see cref="tag"/>.</summary>
public class GGLog : GSingleton<GGLog>
{
    public virtual string tag() => "";

    public void Log(string str) => Engine.Debug.Log(tag() + str);

    public void LogFormat(string str, params object[] args) => Engine.Debug.LogFormat(tag() + str, args);

    public void LogWarning(string str) => Engine.Debug.LogWarning(tag() + str);

    public void LogError(string str) => Engine.Debug.LogError(tag() + str);

    /// <summary>A highlighted information line.</summary>
    public void LogY(string str) => Engine.Debug.Log("<color=yellow>" + tag() + str + "</color>");

    public void LogFrameWarning(string str) => Engine.Debug.LogWarningFormat("[Frame:{0}] :{1}", Engine.Time.frameCount, str);
}
