/*
 * Holds one config row pairing an id with a whole-number price.
 */
namespace Game.Config;

public class cfbt_bagSlotPrice
{
    public int id;
    public int price;
}
