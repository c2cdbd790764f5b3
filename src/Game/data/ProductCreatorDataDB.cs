namespace Game.Data;

/// <summary>
/// The generators of all items in parallel columns, in item order: item k owns ctCount[k] consecutive
/// positions.
/// </summary>
public class ProductCreatorDataDB
{
    public List<int> id = new(100);
    public List<int> storeCount = new(100);
    public List<int> shopCount = new(100);
    public List<bool> isLock = new(100);
    public List<bool> isUnlocking = new(100);
    public List<float> runTimes = new(100);

    internal void fillMissing()
    {
        id ??= new(100);
        storeCount ??= new(100);
        shopCount ??= new(100);
        isLock ??= new(100);
        isUnlocking ??= new(100);
        runTimes ??= new(100);
    }
}
