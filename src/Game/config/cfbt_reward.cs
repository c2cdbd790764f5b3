namespace Game.Config;

/// <summary>A reward bundle: wallet items ("type,amount|...") and item ids ("id|id").</summary>
public class cfbt_reward
{
    public int id;
    public string items = "";
    public string products = "";
}
