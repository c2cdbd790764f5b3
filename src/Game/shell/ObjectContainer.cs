namespace Game.Shell;

public class ObjectContainer<T>
{
    public T Item;
    public bool Used;
}
