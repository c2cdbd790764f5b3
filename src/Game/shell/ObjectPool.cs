namespace Game.Shell;

/// <summary>A pool that hands out the first free container in creation order, creating one when all are in use.</summary>
public class ObjectPool<T>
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

    public T Get()
    {
        ObjectContainer<T> found = null;
        for (int i = 0; i < unUseList.Count; i++)
        {
            if (!unUseList[i].Used)
            {
                found = unUseList[i];
                break;
            }
        }
        found ??= Create();
        found.Used = true;
        userDict[found.Item] = found;
        return found.Item;
    }

    public void Release(T item, bool isExt = false)
    {
        if (item == null || !userDict.TryGetValue(item, out ObjectContainer<T> c))
        {
            Engine.Debug.LogWarning("This object pool does not contain the item provided: " + item);
            return;
        }
        c.Used = false;
        if (!isExt)
            userDict.Remove(item);
    }

    public void Clear()
    {
        unUseList.Clear();
        userDict.Clear();
    }
}
