namespace Game;

public class ObjectContainer<T>
{
    public T Item;
    public bool Used;
}
