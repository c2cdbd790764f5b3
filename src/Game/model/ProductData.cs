namespace Game.Model;

/// <summary>The persisted description of one item; saved as columns of the Products record.</summary>
public class ProductData
{
    public int id;
    public ProductState state;
    public ProductPutState pState;
    public int unlockLv;
    public int row = -1;
    public int col = -1;
    public float bubbleTimes;
    public ProductCreatorData[]? pcDatas;
}
