using System.Globalization;
using Engine;
using Game.Config;
using Game.Data;
using Game.Model;

namespace Game.Economy;

/// <summary>The item tab's daily offers: six items drawn at 19:00 local time from discovered and wanted items.</summary>
public class StoreProductModel
{
    /// <summary>Day number (days since year 1) of the last draw; a clock put back never draws again before it.</summary>
    public const string DrawDayNumberKey = "KEY_StoreDrawDayNumber";

    public StoreProductData data;
    public cfbt_product cfg;

    /// <summary>The offers to show, drawing new ones when due.</summary>
    public static List<StoreProductModel> createDatas()
    {
        DateTime now = SystemClocks.LocalNow;
        var stored = DB.StoreProduct.getProducts();
        if (stored.Count > 0 && !isDrawDue(now)) return models(stored);
        draw(now);
        return models(DB.StoreProduct.getProducts());
    }

    public static bool isDrawDue(DateTime now)
    {
        int today = DateOnly.FromDateTime(now).DayNumber;
        int last = PlayerPrefs.GetInt(DrawDayNumberKey, 0);
        if (last > 0 && today <= last) return false;
        return now.DayOfYear != DB.StoreProduct.dayOfyear && now.Hour >= GlobalData.StoreProductRefreshHour;
    }

    static List<StoreProductModel> models(List<StoreProductData> list)
    {
        var result = new List<StoreProductModel>(list.Count);
        foreach (StoreProductData d in list)
        {
            // An offer whose item left the tables cannot be shown or priced.
            if (!DataCfg.cfbt_products.TryGetValue(d.productId, out cfbt_product cfg)) continue;
            result.Add(new StoreProductModel { data = d, cfg = cfg });
        }
        return result;
    }

    /// <summary>Draws up to six distinct offers from the pool and stores them with the draw's day, in one write.</summary>
    public static void draw(DateTime now)
    {
        var pool = getProdcutPools();
        var list = new List<StoreProductData>();
        for (int i = 0; i < GlobalData.StoreProductCount && pool.Count > 0; i++)
        {
            int at = EngineRandom.Range(0, pool.Count);
            int id = pool[at];
            pool.RemoveAt(at);
            int sell = DataCfg.cfbt_products.TryGetValue(id, out cfbt_product p) ? p.sellPrice : 0;
            list.Add(new StoreProductData
            {
                productId = id,
                count = EngineRandom.Range(0, 100) <= 50 ? 1 : 2,
                useGems = true,
                goldPrice = BattleUtils.getBuyProductGold(sell),
            });
        }
        PlayerPrefs.Batch(() =>
        {
            DB.StoreProduct.DayOfyear = now.DayOfYear;
            PlayerPrefs.SetInt(DrawDayNumberKey, DateOnly.FromDateTime(now).DayNumber);
            DB.StoreProduct.clearProducts();
            DB.StoreProduct.addProducts(list);
        });
    }

    /// <summary>
    /// Discovered items with a gem price, then the items pending orders ask for. An item without a
    /// gem price would be free, so it is never offered.
    /// </summary>
    public static List<int> getProdcutPools()
    {
        var pool = new List<int>();
        foreach (string key in DB.Battle.unlockProducts.Keys)
        {
            if (key.Length < 2 || !int.TryParse(key.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            if (!pool.Contains(id) && gemPrice(id) > 0) pool.Add(id);
        }
        foreach (OrderData o in DB.Battle.getOrders())
            foreach (int id in o.products)
                if (!pool.Contains(id) && gemPrice(id) > 0) pool.Add(id);
        return pool;
    }

    static int gemPrice(int id) => DataCfg.cfbt_products.TryGetValue(id, out cfbt_product p) ? p.bubbleCost : 0;

    public int price => data.useGems ? BattleUtils.getBuyProductGems(data.productId) : data.goldPrice;
    public MyItemType currency => data.useGems ? MyItemType.Gems : MyItemType.Gold;

    /// <summary>Pays and puts one piece in the desk's waiting list, in one write; false (nothing changed) when refused.</summary>
    public bool buy()
    {
        if (data.count <= 0 || price <= 0) return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = DB.User.changeItem(currency, -price, "store");
            if (!ok) return;
            DB.StoreProduct.changeProduct(data.index, data.productId, -1);
            DB.Battle.addDeskCache(data.productId);
        });
        return ok;
    }

    /// <summary>Seconds until the next 19:00 local, plus one (the countdown reaches 0 just after it).</summary>
    public static int secondsToRefresh(DateTime now)
    {
        DateTime next = now.Date.AddHours(GlobalData.StoreProductRefreshHour);
        if (now.Hour >= GlobalData.StoreProductRefreshHour) next = next.AddDays(1);
        return (int)(next - now).TotalSeconds + 1;
    }
}
