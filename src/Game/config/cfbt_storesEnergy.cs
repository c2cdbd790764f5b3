/*
 * Holds one config row linking a name and a price to a reward id.
 */
namespace Game.Config;

public class cfbt_storesEnergy
{
    public int id;
    public string name = "";
    public int rewardId;
    public int price;
}
