using Game.Model;

namespace Game.Data;

/// <summary>The board items in parallel columns, one position per item; member order is the stored order.</summary>
public class ProductDataDB
{
    public List<int> id = new(100);
    public List<ProductState> state = new(100);
    public List<ProductPutState> pState = new(100);
    public List<int> unlockLv = new(100);
    public List<int> row = new(100);
    public List<int> col = new(100);
    public List<float> bubbleTimes = new(100);
    public List<int> ctCount = new(100);

    /// <summary>Replaces columns missing from a stored text (JSON null) with empty ones.</summary>
    internal void fillMissing()
    {
        id ??= new(100);
        state ??= new(100);
        pState ??= new(100);
        unlockLv ??= new(100);
        row ??= new(100);
        col ??= new(100);
        bubbleTimes ??= new(100);
        ctCount ??= new(100);
    }
}
