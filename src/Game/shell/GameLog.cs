namespace Game.Shell;

/// <summary>The game's log facade over the engine logger; subclasses give a line prefix through <see cref="Tag"/>.</summary>
public class GameLog : Singleton<GameLog>
{
    public virtual string Tag() => "";

    public void Log(string str) => Engine.Core.Debug.Log(Tag() + str);

    /// <summary>A highlighted information line.</summary>
    public void LogY(string str) => Engine.Core.Debug.Log("<color=yellow>" + Tag() + str + "</color>");
}
