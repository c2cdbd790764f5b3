namespace Game.Shell;

/// <summary>A pool that hands out the first free container in creation order, creating one when all are in use.</summary>
public class ObjectPool<T> where T : notnull
{
    readonly Func<T> createFunc;
    readonly List<ObjectContainer<T>> unUseList;
    readonly Dictionary<T, ObjectContainer<T>> userDict;

    public ObjectPool(Func<T> createFunc, int size)
    {
        this.createFunc = createFunc;
        unUseList = new List<ObjectContainer<T>>(Math.Max(size, 0));
        userDict = new Dictionary<T, ObjectContainer<T>>(Math.Max(size, 0));
        for (int i = 0; i < size; i++)
            Create();
    }

    public int Count => unUseList.Count;
    public int CountUsed => userDict.Count;

    ObjectContainer<T> Create()
    {
        var c = new ObjectContainer<T> { Item = createFunc() };
        unUseList.Add(c);
        return c;
    }
}
