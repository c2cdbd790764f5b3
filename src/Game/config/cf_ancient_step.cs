namespace Game.Config;

/// <summary>One building step of a site; the steps of a group open together.</summary>
public class cf_ancient_step
{
    public int id;
    public int ancientId;
    public string name = "";
    public int group;
    public int step;
    public int nextGroup;
    public int exp;
    public int costGold;
    public int percent;
}
