/*
 * Keeps the store offers in the inherited products list, edited through its Products wrapper,
 * whose Save writes the whole list.
 */
using Game.Model;

namespace Game.Data;

/// <summary>Today's store offers.</summary>
public class StoreRecord : StoreRecordFields
{
    /// <summary>Numbers the offers added since the program started.</summary>
    public static int Index;

    public List<StoreOfferData> GetProducts() => products;

    public void ClearProducts() => Products.Clear(true);

    public void AddProducts(List<StoreOfferData> list)
    {
        foreach (StoreOfferData p in list)
        {
            p.Index = Index++;
            Products.Add(p, false);
        }
        Products.Save();
    }

    public void ChangeProduct(int index, int id, int changedCount)
    {
        // Index and product id must both match: a changedCount of -1 turns a Count of 3 into 2;
        // without a match the list is saved unchanged.
        foreach (StoreOfferData p in products)
            if (p.Index == index && p.ProductId == id) p.Count += changedCount;
        Products.Save();
    }

    public static void Reset() => Index = 0;
}
