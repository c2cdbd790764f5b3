/*
 * Keeps the store offers as a list where each gets a number from a counter shared by all
 * instances, and changeProduct finds an offer by that number together with its product id.
 */
using Game.Model;

namespace Game.Data;

/// <summary>Today's store offers.</summary>
public class StoreProduct : IStoreProduct
{
    /// <summary>Numbers the offers added since the program started.</summary>
    public static int index;

    public List<StoreProductData> getProducts() => products;

    public void clearProducts() => Products.Clear(true);

    public void addProducts(List<StoreProductData> list)
    {
        foreach (StoreProductData p in list)
        {
            // With the counter at 5, two offers get 5 and 6, and it stands at 7.
            p.index = index++;
            Products.Add(p, false);
        }
        Products.Save();
    }

    public void changeProduct(int index, int id, int changedCount)
    {
        foreach (StoreProductData p in products)
            if (p.index == index && p.productId == id) p.count += changedCount;
        Products.Save();
    }

    public static void Reset() => index = 0;
}
