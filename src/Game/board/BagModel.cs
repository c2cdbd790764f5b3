using Game.Config;
using Game.Data;

namespace Game.Board;

/// <summary>One row of the bag view: up to five slots, the last row possibly ending in the buy slot.</summary>
public class BagModel
{
    public const int COUNTROWPER = 5;

    public int SlotCount;
    public bool CanBuy;
    public readonly List<Item> Products = new();

    /// <summary>The owned slots plus, while the limit allows, one slot with the buy button, five to a row.</summary>
    public static List<BagModel> CreateDatas(int bagSlot, int bagSlotMax, IReadOnlyList<Item> items)
    {
        int shown = Math.Min(bagSlot + 1, bagSlotMax);
        int rows = (shown + COUNTROWPER - 1) / COUNTROWPER;
        var list = new List<BagModel>(rows);
        for (int r = 0; r < rows; r++)
        {
            var m = new BagModel { SlotCount = COUNTROWPER };
            if (r == rows - 1)
            {
                int rest = shown % COUNTROWPER;
                m.SlotCount = rest == 0 ? COUNTROWPER : rest;
                m.CanBuy = shown < bagSlotMax;
            }
            for (int i = r * COUNTROWPER; i < items.Count && i < (r + 1) * COUNTROWPER; i++) m.Products.Add(items[i]);
            list.Add(m);
        }
        return list;
    }

    public static List<BagModel> CreateDatas() =>
        CreateDatas(Records.Battle.BagSlot, Constants.BagSlotMax, MergeBoard.ProductManager.GetBagsProducts());
}
