namespace Game.Shell;

/// <summary>
/// Process-wide single instance of <typeparamref name="T"/>, created on first use of <see cref="ins"/>.
/// The instance is stored before <see cref="setup"/> runs, so code reached from setup that reads
/// <see cref="ins"/> gets the object under construction instead of a second one.
/// </summary>
public class GSingleton<T> : ISetup where T : GSingleton<T>, new()
{
    static readonly object lockObj = new();
    static T _ins;

    public static T ins
    {
        get
        {
            if (_ins == null)
            {
                lock (lockObj)
                {
                    if (_ins == null)
                        create();
                }
            }
            return _ins;
        }
    }

    static void create()
    {
        var t = new T();
        _ins = t;
        GSingletons.track(Reset);
        t.setup();
        // Straight to the engine log: going through GGLog.ins here would recurse while GGLog itself is created.
        Engine.Debug.Log("<color=yellow>=====>[ " + typeof(T).Name + " ] setup</color>");
    }

    /// <summary>True once the instance exists (reading <see cref="ins"/> would create it).</summary>
    public static bool hasInstance => _ins != null;

    /// <summary>Drops the instance so the next <see cref="ins"/> builds a fresh one (tests, fresh starts).</summary>
    public static void Reset()
    {
        lock (lockObj)
            _ins = null;
    }

    public virtual void setup()
    {
    }
}
