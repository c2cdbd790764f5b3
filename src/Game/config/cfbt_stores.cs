/*
 * Holds one config row of an offer; usd is a float, the other numbers are integers.
 */
namespace Game.Config;

/// <summary>A money-store offer (gem packs).</summary>
public class cfbt_stores
{
    public int id;
    public string productIds = "";
    public int showType;
    public string name = "";
    public int discount;
    public int rewardId;
    public float usd;
}
