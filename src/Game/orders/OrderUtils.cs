using System.Text;
using Engine;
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
    public static int MaxDay_order
    {
        get
        {
            if (_maxDayOrder < 0)
                foreach (cfbt_order row in DataCfg.cfbt_orders) _maxDayOrder = Math.Max(_maxDayOrder, row.day);
            return _maxDayOrder;
        }
    }

    public static int MaxDay_random
    {
        get
        {
            if (_maxDayRandom < 0)
                foreach (cfbt_orderDays row in DataCfg.cfbt_orderDayss.Values) _maxDayRandom = Math.Max(_maxDayRandom, row.day);
            return _maxDayRandom;
        }
    }

    public static int MaxRoleLv_orderRolesProducts
    {
        get
        {
            if (_maxRoleLv < 0)
                foreach (cfbt_orderRolesProducts row in DataCfg.cfbt_orderRolesProductss) _maxRoleLv = Math.Max(_maxRoleLv, row.roleLv);
            return _maxRoleLv;
        }
    }

    public static void Reset()
    {
        _maxDayOrder = -1;
        _maxDayRandom = -1;
        _maxRoleLv = -1;
    }

    static int playerLevel => DB.User?.level ?? 1;

    /// <summary>The wave of <c>Battle.day</c>, rewards set; the caller appends it with <c>Battle.addDayOrders</c>.</summary>
    public static List<OrderData> getDayOrders()
    {
        List<OrderData> list;
        int day = DB.Battle.day;
        if (MaxDay_order >= day) list = getNewDayOrders();
        else
        {
            list = new List<OrderData>();
            int d = Math.Min(day, MaxDay_random);
            cfbt_orderDays dayRow = null;
            foreach (cfbt_orderDays row in DataCfg.cfbt_orderDayss.Values)
                if (row.day == d) dayRow = row;
            if (dayRow == null) Debug.LogError("getDayOrders no cfbt_orderDays for day: " + d);
            else
            {
                List<int> roles = roleSequence(cf_const.roleCount);
                for (int i = 0; i < dayRow.roleCount && roles.Count > 0; i++)
                {
                    OrderData o = getOneRandomOrder(roles[i % roles.Count]);
                    if (o != null) list.Add(o);
                }
            }
        }
        return setSpecialOrder(setOrderReward(dropUnknownProducts(list)));
    }

    // Each new id goes anywhere but last, so with two customers the sequence is always 2, 1.
    static List<int> roleSequence(int roleCount)
    {
        var seq = new List<int>(Math.Max(roleCount, 0));
        for (int i = 1; i <= roleCount; i++)
            seq.Insert(seq.Count == 0 ? 0 : EngineRandom.Range(0, seq.Count), i);
        return seq;
    }

    /// <summary>The scripted orders of <c>Battle.day</c>, in table order, rewards not yet set.</summary>
    public static List<OrderData> getNewDayOrders()
    {
        var list = new List<OrderData>();
        int day = DB.Battle.day;
        foreach (cfbt_order row in DataCfg.cfbt_orders)
        {
            if (row.day != day) continue;
            list.Add(new OrderData
            {
                id = row.id,
                roleId = row.roleId,
                roleLv = row.roleLv,
                _rewardId = row.rewardID,
                products = Utils.strSplit2Int(row.products, '|'),
            });
        }
        return list;
    }

    /// <summary>One random order for <paramref name="roleId"/>; consumes one random order id.</summary>
    public static OrderData getOneRandomOrder(int roleId)
    {
        var roles = DataCfg.cfbt_orderRoless;
        if (roles.Count == 0)
        {
            Debug.LogError("getOneRandomOrder no cfbt_orderRoles");
            return null;
        }
        int level = playerLevel;
        cfbt_orderRoles role = roles[^1];
        foreach (cfbt_orderRoles row in roles)
            if (row.levelMin <= level && level <= row.levelMax) role = row;

        var order = new OrderData { id = DB.Battle.randomOrderId, roleId = roleId };
        DB.Battle.RandomOrderId = DB.Battle.randomOrderId - 1;

        int[] range = Utils.strSplit2Int(role.roleLvRange, '|');
        int low = range.Length > 0 ? range[0] : 0;
        int high = range.Length > 1 ? range[1] : low;
        int roleLv = level + EngineRandom.Range(low, high + 1);
        if (roleLv <= 0) roleLv = 1;
        if (roleLv > MaxRoleLv_orderRolesProducts)
        {
            Debug.Log(string.Format("getNewRandomOrder useRoleLv: {0} MaxRoleLv_rolesProductsCfg: {1}", roleLv, MaxRoleLv_orderRolesProducts));
            roleLv = MaxRoleLv_orderRolesProducts;
        }
        order.roleLv = roleLv;

        cfbt_orderRolesProducts cand = null;
        foreach (cfbt_orderRolesProducts row in DataCfg.cfbt_orderRolesProductss)
            if (row.roleId == roleId && row.roleLv == roleLv) { cand = row; break; }
        if (cand == null)
        {
            Debug.LogError(string.Format("getOneRandomOrder no cfbt_orderRolesProducts roleId: {0} roleLv: {1}", roleId, roleLv));
            return order;
        }
        var pool = new List<int>(Utils.strSplit2Int(cand.products, '|'));
        if (pool.Count <= 3)
        {
            order.products = pool.ToArray();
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
        order.products = picks.AsSpan(0, size).ToArray();
        return order;
    }

    /// <summary>Sets the gold and item pay of each order; returns the same list.</summary>
    public static List<OrderData> setOrderReward(List<OrderData> list)
    {
        foreach (OrderData o in list)
        {
            if (o._rewardId != 0 && DataCfg.cfbt_rewards.TryGetValue(o._rewardId, out cfbt_reward reward))
            {
                if (Game.Economy.Rewards.getRewardItems(reward).TryGetValue(MyItemType.Gold, out int gold)) o.rewardGold = gold;
                if (!string.IsNullOrEmpty(reward.products))
                {
                    int[] ids = Utils.strSplit2Int(reward.products, '|');
                    o.rewardProductCount = ids.Length;
                    o.rewardProduct = ids[0];
                }
                continue;
            }
            o.rewardGold = randomPay(productsValue(o.products));
        }
        return list;
    }

    /// <summary>The items' value plus a 10–31 % premium, never below the lowest pay.</summary>
    public static int randomPay(int value)
    {
        float rate = EngineRandom.Range(GlobalData.OrderProductPremiumRateMin, GlobalData.OrderProductPremiumRateMax);
        double factor = 1 + rate / 100.0;
        int pay = Math.Max(GlobalData.OrderPriceMin, (int)Math.Ceiling(factor * value));
        return pay == GlobalData.OrderPriceMin ? (int)Math.Ceiling(factor * GlobalData.OrderPriceMin) : pay;
    }

    static int productsValue(int[] products)
    {
        int value = 0;
        foreach (int id in products)
            if (DataCfg.cfbt_products.TryGetValue(id, out cfbt_product p)) value += p.sellPrice;
        return value;
    }

    /// <summary>Once random waves run, may turn one order of the wave into an advert or a gems order.</summary>
    public static List<OrderData> setSpecialOrder(List<OrderData> list)
    {
        int day = DB.Battle.day;
        if (list.Count == 0 || day < MaxDay_random) return list;
        int chance = Math.Min(90, (day - MaxDay_random) * 10);
        if (EngineRandom.Range(0, 101) >= chance) return list;
        int kind = EngineRandom.Range(0, 101);
        int at = EngineRandom.Range(0, list.Count);
        OrderData o = list[at];
        if (kind <= 50)
        {
            // A gems order sells one item another order of the wave asks for; alone in its wave there is none.
            var others = new List<int>();
            for (int i = 0; i < list.Count; i++)
                if (i != at) others.AddRange(list[i].products);
            if (others.Count == 0) return list;
            o.type = OrderType.Gems;
            o.rewardGold = 0;
            o.rewardProduct = others[EngineRandom.Range(0, others.Count)];
            o.rewardProductCount = 1;
        }
        else
        {
            o.type = OrderType.Ad;
            o.rewardGold = Math.Clamp((int)Math.Ceiling(o.rewardGold / GlobalData.AdGetProductPriceRate), GlobalData.AdGetGoldMin, GlobalData.AdGetGoldMax);
        }
        o.products = Array.Empty<int>();
        return list;
    }

    /// <summary>Whether the player's generators can make every item of the order.</summary>
    public static bool isCanFinish(OrderData data)
    {
        foreach (int id in data.products)
        {
            if (!DataCfg.cfbt_products.TryGetValue(id, out cfbt_product p))
            {
                Debug.LogError("isCanFinish no this id: " + id);
                return false;
            }
            if (DB.Products == null || !DB.Products.createProductLines.Contains(p.productLineID))
            {
                Debug.LogError("isCanFinish no this productLineID: " + p.productLineID);
                return false;
            }
        }
        return true;
    }

    /// <summary>The first item of the order that the item table does not have, or 0.</summary>
    public static int unknownProduct(OrderData data)
    {
        foreach (int id in data.products)
            if (!DataCfg.cfbt_products.ContainsKey(id)) return id;
        if (data.type == OrderType.Gems && !DataCfg.cfbt_products.ContainsKey(data.rewardProduct)) return data.rewardProduct;
        return 0;
    }

    // A table row naming an item the item table lacks would make an order nobody can fill.
    static List<OrderData> dropUnknownProducts(List<OrderData> list)
    {
        list.RemoveAll(o =>
        {
            int bad = unknownProduct(o);
            if (bad == 0 && o.products.Length > 0) return false;
            Debug.LogError(bad != 0
                ? "order " + o.id + " dropped: product " + bad + " is not in the item table"
                : "order " + o.id + " dropped: it asks for nothing");
            return true;
        });
        return list;
    }

    /// <summary>
    /// Drops pending orders that name an item the tables no longer have (tables updated since they
    /// were drawn), recording them as finished, so the wave can still end. Returns how many went.
    /// </summary>
    public static int dropStaleOrders()
    {
        int dropped = 0;
        foreach (OrderData o in DB.Battle.getOrders().ToArray())
        {
            int bad = unknownProduct(o);
            if (bad == 0) continue;
            Debug.LogError("order " + o.id + " dropped: product " + bad + " is not in the item table");
            DB.Battle.finishOrder(o.id);
            dropped++;
        }
        return dropped;
    }

    public static void logOrderData(OrderData data)
    {
        var sb = new StringBuilder();
        foreach (int id in data.products) sb.Append(id).Append('|');
        Debug.Log(string.Format(">>> order id: {0} roleId: {1} roleLv: {2} productsStr: {3} rewardID: {4}", data.id, data.roleId, data.roleLv, sb, data._rewardId));
    }
}
