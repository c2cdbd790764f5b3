/*
 * Pairs a pooled item with an in-use flag, initially false.
 */
namespace Game.Shell;

public class ObjectContainer<T>
{
    public T Item = default!;
    public bool Used;
}
