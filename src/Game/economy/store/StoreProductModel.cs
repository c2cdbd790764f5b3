using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;

namespace Game.Economy;

/// <summary>The item tab's daily offers: six items drawn at 19:00 local time from discovered and wanted items.</summary>
public class StoreProductModel
{
    /// <summary>Day number (days since year 1) of the last draw; a clock put back never draws again before it.</summary>
    public const string DrawDayNumberKey = "KEY_StoreDrawDayNumber";

    // Fields left at null! are filled where the model is made.
    public StoreOfferData Data = null!;
    public ItemRow Cfg = null!;

    /// <summary>The offers to show, drawing new ones when due.</summary>
    public static List<StoreProductModel> CreateDatas()
    {
        DateTime now = SystemClocks.LocalNow;
        var stored = Records.StoreProduct.GetProducts();
        if (stored.Count > 0 && !IsDrawDue(now)) return Models(stored);
        Draw(now);
        return Models(Records.StoreProduct.GetProducts());
    }

    public static bool IsDrawDue(DateTime now)
    {
        int today = DateOnly.FromDateTime(now).DayNumber;
        int last = PlayerPrefs.GetInt(DrawDayNumberKey, 0);
        if (last > 0 && today <= last) return false;
        return now.DayOfYear != Records.StoreProduct.DayOfyear && now.Hour >= GlobalData.StoreProductRefreshHour;
    }

    static List<StoreProductModel> Models(List<StoreOfferData> list)
    {
        var result = new List<StoreProductModel>(list.Count);
        foreach (StoreOfferData d in list)
        {
            // An offer whose item left the tables cannot be shown or priced.
            if (!Tables.Items.TryGetValue(d.ProductId, out ItemRow? cfg)) continue;
            result.Add(new StoreProductModel { Data = d, Cfg = cfg });
        }
        return result;
    }

    /// <summary>Draws up to six distinct offers from the pool and stores them with the draw's day, in one write.</summary>
    public static void Draw(DateTime now)
    {
        var pool = GetProdcutPools();
        var list = new List<StoreOfferData>();
        for (int i = 0; i < GlobalData.StoreProductCount && pool.Count > 0; i++)
        {
            int at = EngineRandom.Range(0, pool.Count);
            int id = pool[at];
            pool.RemoveAt(at);
            int sell = Tables.Items.TryGetValue(id, out ItemRow? p) ? p.SellPrice : 0;
            list.Add(new StoreOfferData
            {
                ProductId = id,
                Count = EngineRandom.Range(0, 100) <= 50 ? 1 : 2,
                UseGems = true,
                GoldPrice = LevelRules.GetBuyProductGold(sell),
            });
        }
        PlayerPrefs.Batch(() =>
        {
            Records.StoreProduct.DayOfyear = now.DayOfYear;
            PlayerPrefs.SetInt(DrawDayNumberKey, DateOnly.FromDateTime(now).DayNumber);
            Records.StoreProduct.ClearProducts();
            Records.StoreProduct.AddProducts(list);
        });
    }

    /// <summary>
    /// Discovered items with a gem price, then the items pending orders ask for. An item without a
    /// gem price would be free, so it is never offered.
    /// </summary>
    public static List<int> GetProdcutPools()
    {
        var pool = new List<int>();
        foreach (string key in Records.Battle.UnlockProducts.Keys)
        {
            if (key.Length < 2 || !int.TryParse(key.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            if (!pool.Contains(id) && GemPrice(id) > 0) pool.Add(id);
        }
        foreach (OrderData o in Records.Battle.GetOrders())
            foreach (int id in o.Products)
                if (!pool.Contains(id) && GemPrice(id) > 0) pool.Add(id);
        return pool;
    }

    static int GemPrice(int id) => Tables.Items.TryGetValue(id, out ItemRow? p) ? p.BubbleCost : 0;

    public int Price => Data.UseGems ? LevelRules.GetBuyProductGems(Data.ProductId) : Data.GoldPrice;
    public Goods Currency => Data.UseGems ? Goods.Gems : Goods.Gold;

    /// <summary>Pays and puts one piece in the desk's waiting list, in one write; false (nothing changed) when refused.</summary>
    public bool Buy()
    {
        if (Data.Count <= 0 || Price <= 0) return false;
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = Records.User.ChangeItem(Currency, -Price, "store");
            if (!ok) return;
            Records.StoreProduct.ChangeProduct(Data.Index, Data.ProductId, -1);
            Records.Battle.AddDeskCache(Data.ProductId);
        });
        return ok;
    }

    /// <summary>Seconds until the next 19:00 local, plus one (the countdown reaches 0 just after it).</summary>
    public static int SecondsToRefresh(DateTime now)
    {
        DateTime next = now.Date.AddHours(GlobalData.StoreProductRefreshHour);
        if (now.Hour >= GlobalData.StoreProductRefreshHour) next = next.AddDays(1);
        return (int)(next - now).TotalSeconds + 1;
    }
}
