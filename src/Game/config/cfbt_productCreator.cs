/*
 * Holds one config row of a generator's storage, click, timing and box settings; a number left
 * unset stays 0 and products stays empty text.
 */
namespace Game.Config;

/// <summary>A generator carried by an item.</summary>
public class cfbt_productCreator
{
    public int id;
    public int storageCount;
    public int type;
    public string products = "";
    public int clickPopCount;
    public int clickCostEnergy;
    public int createCD;
    public int createCount;
    public int fillCD;
    public int fillCount;
    public int boxCD;
    public int destroyToProduct;
}
