/*
 * Holds one config row giving the role count for a day number.
 */
namespace Game.Config;

public class cfbt_orderDays
{
    public int id;
    public int day;
    public int roleCount;
}
