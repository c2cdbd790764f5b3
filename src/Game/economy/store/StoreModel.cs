using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>One row of the energy or gem tab: up to two entries.</summary>
public class StoreModel
{
    public const int COUNT_ROW_PER = 2;

    public StoreType type;
    public List<cfbt_stores> cfgList = new();
    public List<cfbt_storesEnergy> cfgEnergyList = new();

    public static List<StoreModel> createDatas(StoreType type)
    {
        var rows = new List<StoreModel>();
        StoreModel row = null;
        void next()
        {
            if (row != null && row.cfgList.Count + row.cfgEnergyList.Count < COUNT_ROW_PER) return;
            row = new StoreModel { type = type };
            rows.Add(row);
        }
        if (type == StoreType.Energy)
            foreach (cfbt_storesEnergy e in DataCfg.cfbt_storesEnergys.Values) { next(); row.cfgEnergyList.Add(e); }
        else if (type == StoreType.Money)
            foreach (cfbt_stores s in DataCfg.cfbt_storess.Values)
                if (s.showType == 1) { next(); row.cfgList.Add(s); }
        return rows;
    }

    /// <summary>The energy a row's reward grants, or the item ids when it grants items.</summary>
    public static (int energy, int[] products) energyReward(cfbt_storesEnergy cfg)
    {
        if (!DataCfg.cfbt_rewards.TryGetValue(cfg.rewardId, out cfbt_reward r)) return (0, Array.Empty<int>());
        var items = Rewards.getRewardItems(r);
        if (items.Count > 0) return (items.TryGetValue(MyItemType.Energy, out int e) ? e : 0, Array.Empty<int>());
        return (0, Utils.strSplit2Int(r.products, '|'));
    }

    /// <summary>Pays the gems and grants the energy (or items to the desk) in one write.</summary>
    public static bool buyEnergy(cfbt_storesEnergy cfg)
    {
        var (energy, products) = energyReward(cfg);
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = DB.User.changeItem(MyItemType.Gems, -cfg.price, "store");
            if (!ok) return;
            if (products.Length == 0) DB.User.changeItem(MyItemType.Energy, energy, "store");
            else
                for (int i = 0; i < products.Length; i++) DB.Battle.addDeskCache(products[0]);
        });
        return ok;
    }

    public static int gemsOf(cfbt_stores cfg) =>
        DataCfg.cfbt_rewards.TryGetValue(cfg.rewardId, out cfbt_reward r) && Rewards.getRewardItems(r).TryGetValue(MyItemType.Gems, out int g) ? g : 0;

    /// <summary>A gem pack: there is no payment service, so pressing it grants the gems.</summary>
    public static int grantGems(cfbt_stores cfg)
    {
        int gems = gemsOf(cfg);
        if (gems > 0) DB.User.changeItem(MyItemType.Gems, gems, "store");
        return gems;
    }

    /// <summary>"$" and the price in its shortest form ($0.99).</summary>
    public static string usdLabel(float usd) => "$" + usd.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
