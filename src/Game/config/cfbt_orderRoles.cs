namespace Game.Config;

/// <summary>A band of player levels and the customer-level offset drawn for it.</summary>
public class cfbt_orderRoles
{
    public int id;
    public int levelMin;
    public int levelMax;
    public string roleLvRange = "";
}
