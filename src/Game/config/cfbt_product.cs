namespace Game.Config;

/// <summary>An item kind: one level of a product line, possibly carrying generators.</summary>
public class cfbt_product
{
    public int id;
    public int productLineID;
    public string name = "";
    public int level;
    public string desc = "";
    public string willCreatorIDs = "";
    public string creatorIDs = "";
    public int mergeCreate;
    public string bubbleCreate = "";
    public int bubbleCD;
    public int bubbleCost;
    public int bubbleBecomeProduct;
    public int uncoverCost;
    public string itemReward = "";
    public int sellPrice;
}
