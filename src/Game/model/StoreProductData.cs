namespace Game.Model;

/// <summary>One daily store offer, kept in the StoreProduct record.</summary>
public class StoreProductData
{
    public int index;
    public int productId;
    public int count;
    public int goldPrice;
    public bool useGems;
}
