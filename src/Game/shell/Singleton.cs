namespace Game.Shell;

/// <summary>
/// Process-wide single instance of <typeparamref name="T"/>, created on first use of <see cref="Ins"/>.
/// The instance is stored before <see cref="Setup"/> runs, so code reached from setup that reads
/// <see cref="Ins"/> gets the object under construction instead of a second one.
/// </summary>
public class Singleton<T> : ISetup where T : Singleton<T>, new()
{
    static readonly object lockObj = new();
    static T _ins;

    public static T Ins
    {
        get
        {
            if (_ins == null)
            {
                lock (lockObj)
                {
                    if (_ins == null)
                        Create();
                }
            }
            return _ins;
        }
    }

    static void Create()
    {
        var t = new T();
        _ins = t;
        Singletons.Track(Reset);
        t.Setup();
        // Straight to the engine log: going through GGLog.ins here would recurse while GGLog itself is created.
        Engine.Debug.Log("<color=yellow>=====>[ " + typeof(T).Name + " ] setup</color>");
    }

    /// <summary>True once the instance exists (reading <see cref="Ins"/> would create it).</summary>
    public static bool HasInstance => _ins != null;

    /// <summary>Drops the instance so the next <see cref="Ins"/> builds a fresh one (tests, fresh starts).</summary>
    public static void Reset()
    {
        lock (lockObj)
            _ins = null;
    }

    public virtual void Setup()
    {
    }
}
