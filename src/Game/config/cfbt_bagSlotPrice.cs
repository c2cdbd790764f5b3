namespace Game;

public class cfbt_bagSlotPrice
{
    public int id;
    public int price;
}
