namespace Game.Config;

/// <summary>A restoration site; keyed by <see cref="ancientId"/>.</summary>
public class cf_ancients
{
    public int id;
    public int ancientId;
    public int maxGroup;
    public int maxStep;
    public string name = "";
}
