using Game.Config;
using Game.Data;

namespace Game.Board;

/// <summary>One row of the bag view: up to five slots, the last row possibly ending in the buy slot.</summary>
public class BagModel
{
    public const int COUNT_ROW_PER = 5;

    public int slotCount;
    public bool canBuy;
    public readonly List<Product> products = new();

    /// <summary>The owned slots plus, while the limit allows, one slot with the buy button, five to a row.</summary>
    public static List<BagModel> createDatas(int bagSlot, int bagSlotMax, IReadOnlyList<Product> items)
    {
        int shown = Math.Min(bagSlot + 1, bagSlotMax);
        int rows = (shown + COUNT_ROW_PER - 1) / COUNT_ROW_PER;
        var list = new List<BagModel>(rows);
        for (int r = 0; r < rows; r++)
        {
            var m = new BagModel { slotCount = COUNT_ROW_PER };
            if (r == rows - 1)
            {
                int rest = shown % COUNT_ROW_PER;
                m.slotCount = rest == 0 ? COUNT_ROW_PER : rest;
                m.canBuy = shown < bagSlotMax;
            }
            for (int i = r * COUNT_ROW_PER; i < items.Count && i < (r + 1) * COUNT_ROW_PER; i++) m.products.Add(items[i]);
            list.Add(m);
        }
        return list;
    }

    public static List<BagModel> createDatas() =>
        createDatas(DB.Battle.BagSlot, cf_const.bagSlotMax, GBattle.productManager.getBagsProducts());
}
