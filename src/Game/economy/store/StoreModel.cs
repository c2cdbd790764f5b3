using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Economy;

/// <summary>One row of the energy or gem tab: up to two entries.</summary>
public class StoreModel
{
    public const int COUNTROWPER = 2;

    public StoreType Type;
    public List<StoreRow> CfgList = new();
    public List<EnergyStoreRow> CfgEnergyList = new();

    public static List<StoreModel> CreateDatas(StoreType type)
    {
        var rows = new List<StoreModel>();
        StoreModel? row = null;
        StoreModel next()
        {
            if (row != null && row.CfgList.Count + row.CfgEnergyList.Count < COUNTROWPER) return row;
            row = new StoreModel { Type = type };
            rows.Add(row);
            return row;
        }
        if (type == StoreType.Energy)
            foreach (EnergyStoreRow e in Tables.EnergyOffers.Values) next().CfgEnergyList.Add(e);
        else if (type == StoreType.Money)
            foreach (StoreRow s in Tables.StoreOffers.Values)
                if (s.ShowType == 1) next().CfgList.Add(s);
        return rows;
    }

    /// <summary>The energy a row's reward grants, or the item ids when it grants items.</summary>
    public static (int energy, int[] products) EnergyReward(EnergyStoreRow cfg)
    {
        if (!Tables.Rewards.TryGetValue(cfg.RewardId, out RewardRow? r)) return (0, Array.Empty<int>());
        var items = Rewards.GetRewardItems(r);
        if (items.Count > 0) return (items.TryGetValue(Goods.Energy, out int e) ? e : 0, Array.Empty<int>());
        return (0, Utils.StrSplit2Int(r.Products, '|'));
    }

    /// <summary>Pays the gems and grants the energy (or items to the desk) in one write.</summary>
    public static bool BuyEnergy(EnergyStoreRow cfg)
    {
        var (energy, products) = EnergyReward(cfg);
        bool ok = false;
        PlayerPrefs.Batch(() =>
        {
            ok = Records.User.ChangeItem(Goods.Gems, -cfg.Price, "store");
            if (!ok) return;
            if (products.Length == 0) Records.User.ChangeItem(Goods.Energy, energy, "store");
            else
                for (int i = 0; i < products.Length; i++) Records.Battle.AddDeskCache(products[0]);
        });
        return ok;
    }

    public static int GemsOf(StoreRow cfg) =>
        Tables.Rewards.TryGetValue(cfg.RewardId, out RewardRow? r) && Rewards.GetRewardItems(r).TryGetValue(Goods.Gems, out int g) ? g : 0;

    /// <summary>A gem pack's gems, once the payment service has answered with a success (<see cref="Billing"/>).</summary>
    public static int GrantGems(StoreRow cfg)
    {
        int gems = GemsOf(cfg);
        if (gems > 0) Records.User.ChangeItem(Goods.Gems, gems, "store");
        return gems;
    }

    /// <summary>"$" and the price in its shortest form ($0.99).</summary>
    public static string UsdLabel(float usd) => "$" + usd.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
