namespace Game.Shell;

/// <summary>One join counter: <see cref="func"/> fires when <see cref="count"/> outstanding jobs are done.</summary>
public class StructCounterOne
{
    public Action func;
    public int count;
    /// <summary>Remove the counter from the registry when it completes.</summary>
    public bool destroy;
}
