namespace Game.Config;

/// <summary>A merge chain: <see cref="products"/> lists the line's ids in level order.</summary>
public class cfbt_productLine
{
    public int id;
    public string name = "";
    public int type;
    public string products = "";
}
