/*
 * Holds the store offers and their day number; property setters save each change, while InitData
 * writes the fields directly and saves nothing.
 */
using Game.Model;

namespace Game.Data;

/// <summary>The persistent fields of today's store offers.</summary>
public class IStoreProduct : DBRecord
{
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public List<StoreProductData> products = new();
    [DBValue(DBStoreType.Save, DBPutType.Remote)] public int dayOfyear;

    public readonly DBList<StoreProductData> Products = new();

    public IStoreProduct()
    {
        // The lambdas read the field at call time, so the new list InitData assigns is picked up.
        Products.Init(() => products, v => products = v, () => Save(nameof(products), products));
        InitData();
    }

    public override void InitData()
    {
        products = new List<StoreProductData>();
        dayOfyear = 0;
    }

    public int DayOfyear { get => dayOfyear; set { dayOfyear = value; Save(nameof(dayOfyear), value); } }
}
