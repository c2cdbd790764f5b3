namespace Game.Config;

/// <summary>What a customer of a given level may ask for in a random order.</summary>
public class cfbt_orderRolesProducts
{
    public int id;
    public int roleLv;
    public int roleId;
    public string products = "";
}
