namespace Game.Shell;

/// <summary>
/// The single <typeparamref name="T"/> of a game, kept in <see cref="GameServices"/> and created on first
/// use of <see cref="Ins"/>. The instance is registered before <see cref="Setup"/> runs, so code reached
/// from setup that reads <see cref="Ins"/> gets the object under construction instead of a second one.
/// </summary>
public class Singleton<T> : ISetup where T : Singleton<T>, new()
{
    public static T Ins => GameServices.Get<T>() ?? GameServices.GetOrCreate(() => new T(), Created);

    static void Created(T t)
    {
        t.Setup();
        // Straight to the engine log: going through GameLog.Ins here would recurse while GameLog itself is created.
        Engine.Core.Debug.Log("<color=yellow>=====>[ " + typeof(T).Name + " ] setup</color>");
    }

    /// <summary>True once the instance exists (reading <see cref="Ins"/> would create it).</summary>
    public static bool HasInstance => GameServices.Has<T>();

    public virtual void Setup()
    {
    }
}
