using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;

namespace Game.Orders;

/// <summary>Builds the order waves: scripted days first, then random waves by the player's level.</summary>
public static class OrderUtils
{
    static int _maxDayOrder = -1;
    static int _maxDayRandom = -1;
    static int _maxRoleLv = -1;

    /// <summary>The last scripted day.</summary>
    public static int MaxDayOrder
    {
        get
        {
            if (_maxDayOrder < 0)
                foreach (OrderRow row in Tables.Orders) _maxDayOrder = Math.Max(_maxDayOrder, row.Day);
            return _maxDayOrder;
        }
    }

    public static int MaxDayRandom
    {
        get
        {
            if (_maxDayRandom < 0)
                foreach (OrderDayRow row in Tables.OrderDays.Values) _maxDayRandom = Math.Max(_maxDayRandom, row.Day);
            return _maxDayRandom;
        }
    }

    public static int MaxRoleLvOrderRolesProducts
    {
        get
        {
            if (_maxRoleLv < 0)
                foreach (OrderRoleItemsRow row in Tables.OrderRoleItems) _maxRoleLv = Math.Max(_maxRoleLv, row.RoleLv);
            return _maxRoleLv;
        }
    }

    [GameReset]
    public static void Reset()
    {
        _maxDayOrder = -1;
        _maxDayRandom = -1;
        _maxRoleLv = -1;
    }

    static int PlayerLevel => Records.User?.Level ?? 1;

    /// <summary>The wave of <c>Battle.day</c>, rewards set; the caller appends it with <c>Battle.addDayOrders</c>.</summary>
    public static List<OrderData> GetDayOrders()
    {
        List<OrderData> list;
        int day = Records.Battle.Day;
        if (MaxDayOrder >= day) list = GetNewDayOrders();
        else
        {
            list = new List<OrderData>();
            int d = Math.Min(day, MaxDayRandom);
            OrderDayRow? dayRow = null;
            foreach (OrderDayRow row in Tables.OrderDays.Values)
                if (row.Day == d) dayRow = row;
            if (dayRow == null) Debug.LogError("getDayOrders no cfbt_orderDays for day: " + d);
            else
            {
                List<int> roles = RoleSequence(Constants.RoleCount);
                for (int i = 0; i < dayRow.RoleCount && roles.Count > 0; i++)
                {
                    OrderData? o = GetOneRandomOrder(roles[i % roles.Count]);
                    if (o != null) list.Add(o);
                }
            }
        }
        return SetSpecialOrder(SetOrderReward(DropUnknownProducts(list)));
    }

    // Each new id goes anywhere but last, so with two customers the sequence is always 2, 1.
    static List<int> RoleSequence(int roleCount)
    {
        var seq = new List<int>(Math.Max(roleCount, 0));
        for (int i = 1; i <= roleCount; i++)
            seq.Insert(seq.Count == 0 ? 0 : EngineRandom.Range(0, seq.Count), i);
        return seq;
    }

    /// <summary>The scripted orders of <c>Battle.day</c>, in table order, rewards not yet set.</summary>
    public static List<OrderData> GetNewDayOrders()
    {
        var list = new List<OrderData>();
        int day = Records.Battle.Day;
        foreach (OrderRow row in Tables.Orders)
        {
            if (row.Day != day) continue;
            list.Add(new OrderData
            {
                Id = row.Id,
                RoleId = row.RoleId,
                RoleLv = row.RoleLv,
                RewardId = row.RewardID,
                Products = Utils.StrSplit2Int(row.Products, '|'),
            });
        }
        return list;
    }

    /// <summary>One random order for <paramref name="roleId"/>; consumes one random order id.</summary>
    public static OrderData? GetOneRandomOrder(int roleId)
    {
        var roles = Tables.OrderRoles;
        if (roles.Count == 0)
        {
            Debug.LogError("getOneRandomOrder no cfbt_orderRoles");
            return null;
        }
        int level = PlayerLevel;
        OrderRoleRow role = roles[^1];
        foreach (OrderRoleRow row in roles)
            if (row.LevelMin <= level && level <= row.LevelMax) role = row;

        var order = new OrderData { Id = Records.Battle.RandomOrderId, RoleId = roleId };
        Records.Battle.RandomOrderId = Records.Battle.RandomOrderId - 1;

        int[] range = Utils.StrSplit2Int(role.RoleLvRange, '|');
        int low = range.Length > 0 ? range[0] : 0;
        int high = range.Length > 1 ? range[1] : low;
        int roleLv = level + EngineRandom.Range(low, high + 1);
        if (roleLv <= 0) roleLv = 1;
        if (roleLv > MaxRoleLvOrderRolesProducts)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "getNewRandomOrder useRoleLv: {0} MaxRoleLv_rolesProductsCfg: {1}", roleLv, MaxRoleLvOrderRolesProducts));
            roleLv = MaxRoleLvOrderRolesProducts;
        }
        order.RoleLv = roleLv;

        OrderRoleItemsRow? cand = null;
        foreach (OrderRoleItemsRow row in Tables.OrderRoleItems)
            if (row.RoleId == roleId && row.RoleLv == roleLv) { cand = row; break; }
        if (cand == null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "getOneRandomOrder no cfbt_orderRolesProducts roleId: {0} roleLv: {1}", roleId, roleLv));
            return order;
        }
        var pool = new List<int>(Utils.StrSplit2Int(cand.Products, '|'));
        if (pool.Count <= 3)
        {
            order.Products = pool.ToArray();
            return order;
        }
        var picks = new int[3];
        for (int i = 0; i < 3; i++)
        {
            int at = EngineRandom.Range(0, pool.Count);
            picks[i] = pool[at];
            pool.RemoveAt(at);
        }
        int size = EngineRandom.Range(1, 4);
        order.Products = picks.AsSpan(0, size).ToArray();
        return order;
    }

    /// <summary>Sets the gold and item pay of each order; returns the same list.</summary>
    public static List<OrderData> SetOrderReward(List<OrderData> list)
    {
        foreach (OrderData o in list)
        {
            if (o.RewardId != 0 && Tables.Rewards.TryGetValue(o.RewardId, out RewardRow? reward))
            {
                if (Game.Economy.Rewards.GetRewardItems(reward).TryGetValue(Goods.Gold, out int gold)) o.RewardGold = gold;
                if (!string.IsNullOrEmpty(reward.Products))
                {
                    int[] ids = Utils.StrSplit2Int(reward.Products, '|');
                    o.RewardProductCount = ids.Length;
                    o.RewardProduct = ids[0];
                }
                continue;
            }
            o.RewardGold = RandomPay(ProductsValue(o.Products));
        }
        return list;
    }

    /// <summary>The items' value plus a 10–31 % premium, never below the lowest pay.</summary>
    public static int RandomPay(int value)
    {
        float rate = EngineRandom.Range(GlobalData.OrderProductPremiumRateMin, GlobalData.OrderProductPremiumRateMax);
        double factor = 1 + rate / 100.0;
        int pay = Math.Max(GlobalData.OrderPriceMin, (int)Math.Ceiling(factor * value));
        return pay == GlobalData.OrderPriceMin ? (int)Math.Ceiling(factor * GlobalData.OrderPriceMin) : pay;
    }

    static int ProductsValue(int[] products)
    {
        int value = 0;
        foreach (int id in products)
            if (Tables.Items.TryGetValue(id, out ItemRow? p)) value += p.SellPrice;
        return value;
    }

    /// <summary>Once random waves run, may turn one order of the wave into an advert or a gems order.</summary>
    public static List<OrderData> SetSpecialOrder(List<OrderData> list)
    {
        int day = Records.Battle.Day;
        if (list.Count == 0 || day < MaxDayRandom) return list;
        int chance = Math.Min(90, (day - MaxDayRandom) * 10);
        if (EngineRandom.Range(0, 101) >= chance) return list;
        int kind = EngineRandom.Range(0, 101);
        int at = EngineRandom.Range(0, list.Count);
        OrderData o = list[at];
        if (kind <= 50)
        {
            // A gems order sells one item another order of the wave asks for; alone in its wave there is none.
            var others = new List<int>();
            for (int i = 0; i < list.Count; i++)
                if (i != at) others.AddRange(list[i].Products);
            if (others.Count == 0) return list;
            o.Type = OrderType.Gems;
            o.RewardGold = 0;
            o.RewardProduct = others[EngineRandom.Range(0, others.Count)];
            o.RewardProductCount = 1;
        }
        else
        {
            o.Type = OrderType.Ad;
            o.RewardGold = Math.Clamp((int)Math.Ceiling(o.RewardGold / GlobalData.AdGetProductPriceRate), GlobalData.AdGetGoldMin, GlobalData.AdGetGoldMax);
        }
        o.Products = Array.Empty<int>();
        return list;
    }

    /// <summary>Whether the player's generators can make every item of the order.</summary>
    public static bool IsCanFinish(OrderData data)
    {
        foreach (int id in data.Products)
        {
            if (!Tables.Items.TryGetValue(id, out ItemRow? p))
            {
                Debug.LogError("isCanFinish no this id: " + id);
                return false;
            }
            if (Records.Products == null || !Records.Products.CreateProductLines.Contains(p.ProductLineID))
            {
                Debug.LogError("isCanFinish no this productLineID: " + p.ProductLineID);
                return false;
            }
        }
        return true;
    }

    /// <summary>The first item of the order that the item table does not have, or 0.</summary>
    public static int UnknownProduct(OrderData data)
    {
        foreach (int id in data.Products)
            if (!Tables.Items.ContainsKey(id)) return id;
        if (data.Type == OrderType.Gems && !Tables.Items.ContainsKey(data.RewardProduct)) return data.RewardProduct;
        return 0;
    }

    // A table row naming an item the item table lacks would make an order nobody can fill.
    static List<OrderData> DropUnknownProducts(List<OrderData> list)
    {
        list.RemoveAll(o =>
        {
            int bad = UnknownProduct(o);
            if (bad == 0 && o.Products.Length > 0) return false;
            Debug.LogError(bad != 0
                ? "order " + o.Id + " dropped: product " + bad + " is not in the item table"
                : "order " + o.Id + " dropped: it asks for nothing");
            return true;
        });
        return list;
    }

    /// <summary>
    /// Drops pending orders that name an item the tables no longer have (tables updated since they
    /// were drawn), recording them as finished, so the wave can still end. Returns how many went.
    /// </summary>
    public static int DropStaleOrders()
    {
        int dropped = 0;
        foreach (OrderData o in Records.Battle.GetOrders().ToArray())
        {
            int bad = UnknownProduct(o);
            if (bad == 0) continue;
            Debug.LogError("order " + o.Id + " dropped: product " + bad + " is not in the item table");
            Records.Battle.FinishOrder(o.Id);
            dropped++;
        }
        return dropped;
    }
}
