namespace Game.Model;

/// <summary>The persisted state of one generator of an item.</summary>
public class ProductCreatorData
{
    public int id = -1;
    public int storeCount;
    public int shopCount;
    public bool isLock;
    public bool isUnlocking;
    public float runTimes;
}
