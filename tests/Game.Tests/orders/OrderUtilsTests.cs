/*
 * Checks how OrderUtils makes waves: from the order table up to MaxDayOrder, at random after it,
 * and with advert or gems orders mixed in by SetSpecialOrder after MaxDayRandom. Tests set
 * Records.Battle.Day to choose the case, and some replace table rows, then call OrderUtils.Reset
 * before asking for orders. Random results are tested by bounds over many draws or by trying seeds
 * until the wanted kind of order turns up.
 */
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Orders;

namespace Game.Tests.orders;

public class OrderUtilsTests
{
    static OrderData scripted(int id, string products) => new() { Id = id, Products = Shell.Utils.StrSplit2Int(products, '|') };

    [Fact]
    public void The_last_scripted_day_is_scripted_and_the_next_one_random_with_ids_counting_down()
    {
        using var game = GameTestHost.Boot();
        int last = OrderUtils.MaxDayOrder;
        Assert.True(last > 0);

        Records.Battle.Day = last;
        var scriptedWave = OrderUtils.GetDayOrders();
        Assert.All(scriptedWave, o => Assert.True(o.Id > 0));
        // The comparison is by sequence, so the wave must also keep the order of the table rows.
        Assert.Equal(Tables.Orders.Where(r => r.Day == last).Select(r => r.Id), scriptedWave.Select(o => o.Id));

        // The counter starts from 0, which makes 0 the first random id.
        Records.Battle.RandomOrderId = 0;
        var ids = new List<int>();
        for (int day = last + 1; day <= last + 3; day++)
        {
            Records.Battle.Day = day;
            ids.AddRange(OrderUtils.GetDayOrders().Select(o => o.Id));
        }
        // Over the three days the ids must run down without gap or repeat: five orders would give
        // 0, -1, -2, -3, -4 and leave the counter at -5.
        Assert.Equal(Enumerable.Range(0, ids.Count).Select(i => -i), ids.OrderByDescending(i => i));
        Assert.Equal(-ids.Count, Records.Battle.RandomOrderId);
    }

    /// <summary>
    /// Values 0 and 50 share the range 110 to 131, so both are raised to the same base. For 1000
    /// the range 1100 to 1310 is the value plus 10 to 31 percent.
    /// </summary>
    [Theory]
    [InlineData(50, 110, 131)]
    [InlineData(1000, 1100, 1310)]
    [InlineData(0, 110, 131)]
    public void A_random_order_pays_its_value_plus_the_premium_and_at_least_the_minimum(int value, int min, int max)
    {
        using var game = GameTestHost.Boot();
        for (int i = 0; i < 500; i++)
        {
            int pay = OrderUtils.RandomPay(value);
            Assert.InRange(pay, min, max);
        }
    }

    /// <summary>
    /// A third of 120 is 40, raised to 66; a third of 600 is 200, kept as it is; a third of 3000 is
    /// 1000, cut to 499.
    /// </summary>
    [Theory]
    [InlineData(120, 66)]
    [InlineData(600, 200)]
    [InlineData(3000, 499)]
    public void An_advert_order_pays_a_third_of_the_gold_within_its_bounds(int gold, int expected)
    {
        using var game = GameTestHost.Boot();
        // Special orders appear only after MaxDayRandom and grow more frequent with the days, so
        // 20 days on a few seeds should be enough to find one.
        Records.Battle.Day = OrderUtils.MaxDayRandom + 20;
        for (int seed = 0; seed < 200; seed++)
        {
            // A fixed seed makes each try repeatable, so a failure comes back on the next run.
            EngineRandom.InitState(seed);
            var list = new List<OrderData> { new() { Id = 1, RewardGold = gold, Products = new[] { 1001 } } };
            OrderUtils.SetSpecialOrder(list);
            // With one order in the wave a gems order has nothing to sell: it stays ordinary.
            Assert.NotEqual(OrderType.Gems, list[0].Type);
            if (list[0].Type != OrderType.Ad) continue;
            Assert.Equal(expected, list[0].RewardGold);
            Assert.Empty(list[0].Products);
            return;
        }
        // Reached only when no seed gave an advert order; without it the test would pass having
        // checked nothing.
        Assert.Fail("no advert order in 200 seeds");
    }

    [Fact]
    public void Special_orders_start_the_day_after_the_last_random_table_day()
    {
        using var game = GameTestHost.Boot();
        int first = OrderUtils.MaxDayRandom;
        // Counts the special orders in 400 waves of two for the given day. Each round builds new
        // orders because SetSpecialOrder changes the ones it is given.
        int Specials(int day)
        {
            Records.Battle.Day = day;
            int n = 0;
            for (int i = 0; i < 400; i++)
            {
                var wave = OrderUtils.SetSpecialOrder(new List<OrderData>
                {
                    new() { Id = 1, Products = new[] { 1001 } },
                    new() { Id = 2, Products = new[] { 2001 } },
                });
                n += wave.Count(o => o.Type != OrderType.Product);
            }
            return n;
        }
        Assert.Equal(0, Specials(first - 1));
        // The last day of the random table is still free of special orders; they start one day
        // later.
        Assert.Equal(0, Specials(first));
        // 400 times 10/101 is about 40, and 400 times 90/101 is about 356; the ranges leave room
        // for chance on either side.
        Assert.InRange(Specials(first + 1), 15, 70);   // about 10/101 of 400
        Assert.InRange(Specials(first + 30), 320, 390); // about 90/101
    }

    [Fact]
    public void A_gems_order_sells_an_item_another_order_of_its_wave_asks_for()
    {
        using var game = GameTestHost.Boot();
        Records.Battle.Day = OrderUtils.MaxDayRandom + 20;
        for (int seed = 0; seed < 300; seed++)
        {
            EngineRandom.InitState(seed);
            var wave = new List<OrderData>
            {
                new() { Id = 1, RewardGold = 200, Products = new[] { 1001, 1001 } },
                new() { Id = 2, RewardGold = 200, Products = new[] { 2003 } },
            };
            OrderUtils.SetSpecialOrder(wave);
            var gems = wave.FirstOrDefault(o => o.Type == OrderType.Gems);
            if (gems == null) continue;
            var other = wave.Single(o => o != gems);
            // The item on sale must come from the other order, so that buying it helps the player
            // finish that one.
            Assert.Contains(gems.RewardProduct, other.Products);
            Assert.Equal(1, gems.RewardProductCount);
            Assert.Equal(0, gems.RewardGold);
            return;
        }
        Assert.Fail("no gems order in 300 seeds");
    }

    [Fact]
    public void Random_orders_take_all_of_three_candidates_or_one_to_three_distinct_of_more()
    {
        using var game = GameTestHost.Boot();
        Tables.OrderRoles.Clear();
        // The range "0|0" adds nothing to the player's level, so the customer level does not vary
        // between draws.
        Tables.OrderRoles.Add(new OrderRoleRow { Id = 1, LevelMin = 1, LevelMax = 999, RoleLvRange = "0|0" });
        Tables.OrderRoleItems.Clear();
        Tables.OrderRoleItems.Add(new OrderRoleItemsRow { Id = 1, RoleId = 1, RoleLv = 1, Products = "1001|1002|1003" });
        Tables.OrderRoleItems.Add(new OrderRoleItemsRow { Id = 2, RoleId = 2, RoleLv = 1, Products = "1001|1002|1003|1004|1005" });
        OrderUtils.Reset();
        var sizes = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Role 1 has exactly three candidates and gets all of them in table order; role 2 has
            // five, from which one to three are drawn.
            Assert.Equal(new[] { 1001, 1002, 1003 }, OrderUtils.GetOneRandomOrder(1).Products);
            var o = OrderUtils.GetOneRandomOrder(2);
            Assert.InRange(o.Products.Length, 1, 3);
            Assert.Equal(o.Products.Length, o.Products.Distinct().Count());
            sizes.Add(o.Products.Length);
        }
        // Shows that each size does occur in the 200 draws, which the range check alone would not.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, sizes);
    }

    [Fact]
    public void The_customer_level_follows_the_player_and_is_capped_by_the_table()
    {
        using var game = GameTestHost.Boot();
        Tables.OrderRoles.Clear();
        // The two numbers are added to the player's level: at level 10, "-2|1" gives 8 to 11.
        Tables.OrderRoles.Add(new OrderRoleRow { Id = 1, LevelMin = 1, LevelMax = 999, RoleLvRange = "-2|1" });
        Tables.OrderRoleItems.Clear();
        for (int lv = 1; lv <= 10; lv++)
            Tables.OrderRoleItems.Add(new OrderRoleItemsRow { Id = lv, RoleId = 1, RoleLv = lv, Products = "1001" });
        OrderUtils.Reset();
        Records.User.Level = 10;
        var levels = Enumerable.Range(0, 300).Select(_ => OrderUtils.GetOneRandomOrder(1).RoleLv).ToHashSet();
        Assert.Equal(new HashSet<int> { 8, 9, 10 }, levels); // 11 is above the table's top level
        // The log line proves that 11 was really drawn and then lowered to 10, and not merely
        // missed by chance.
        Assert.True(game.Logged("getNewRandomOrder useRoleLv: 11 MaxRoleLv_rolesProductsCfg: 10"));
    }

    [Fact]
    public void Orders_naming_items_the_tables_lack_are_dropped_from_new_waves_and_pending_ones()
    {
        using var game = GameTestHost.Boot();
        Records.Battle.Orders.Clear(true); // the board's first wave
        Tables.Orders.Clear();
        Tables.Orders.Add(new OrderRow { Id = 1, Day = 1, RoleId = 1, RoleLv = 1, Products = "1001" });
        // One unknown product is enough to drop the whole order, although 1001 is in the table.
        Tables.Orders.Add(new OrderRow { Id = 2, Day = 1, RoleId = 2, RoleLv = 1, Products = "1001|99999" });
        OrderUtils.Reset();
        Records.Battle.Day = 1;
        Assert.Equal(new[] { 1 }, OrderUtils.GetDayOrders().Select(o => o.Id));
        Assert.True(game.Logged("order 2 dropped: product 99999 is not in the item table"));

        // A saved wave from before a table update.
        Records.Battle.AddDayOrders(new List<OrderData> { scripted(7, "1001"), scripted(8, "88888") });
        // The return value is the number of orders dropped: 8 asks for an unknown item, 7 stays.
        Assert.Equal(1, OrderUtils.DropStaleOrders());
        Assert.Equal(new[] { 7 }, Records.Battle.GetOrders().Select(o => o.Id));
        // The dropped order is marked as finished and does not merely vanish from the open ones.
        Assert.True(Records.Battle.IsFinishOrders(8));
    }
}
