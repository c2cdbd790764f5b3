namespace Game.Config;

/// <summary>A scripted order for one day of play.</summary>
public class cfbt_order
{
    public int id;
    public int day;
    public int roleId;
    public int roleLv;
    public string products = "";
    public int rewardID;
}
