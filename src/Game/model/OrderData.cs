namespace Game.Model;

/// <summary>One order; the field names and their order are the stored JSON members.</summary>
public class OrderData
{
    public int id;
    public int roleId;
    public int roleLv;
    public int[] products = Array.Empty<int>();
    public int _rewardId;
    public int rewardGold;
    public int rewardProductCount;
    public int rewardProduct = -1;
    public OrderType type = OrderType.Product;
}
