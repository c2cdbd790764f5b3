using Engine;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Orders;

namespace Game.Tests.orders;

public class OrderUtilsTests
{
    static OrderData scripted(int id, string products) => new() { id = id, products = Shell.Utils.strSplit2Int(products, '|') };

    [Fact]
    public void The_last_scripted_day_is_scripted_and_the_next_one_random_with_ids_counting_down()
    {
        using var game = GameTestHost.Boot();
        int last = OrderUtils.MaxDay_order;
        Assert.True(last > 0);

        DB.Battle.Day = last;
        var scriptedWave = OrderUtils.getDayOrders();
        Assert.All(scriptedWave, o => Assert.True(o.id > 0));
        Assert.Equal(DataCfg.cfbt_orders.Where(r => r.day == last).Select(r => r.id), scriptedWave.Select(o => o.id));

        DB.Battle.RandomOrderId = 0;
        var ids = new List<int>();
        for (int day = last + 1; day <= last + 3; day++)
        {
            DB.Battle.Day = day;
            ids.AddRange(OrderUtils.getDayOrders().Select(o => o.id));
        }
        Assert.Equal(Enumerable.Range(0, ids.Count).Select(i => -i), ids.OrderByDescending(i => i));
        Assert.Equal(-ids.Count, DB.Battle.randomOrderId);
    }

    [Theory]
    [InlineData(50, 110, 131)]
    [InlineData(1000, 1100, 1310)]
    [InlineData(0, 110, 131)]
    public void A_random_order_pays_its_value_plus_the_premium_and_at_least_the_minimum(int value, int min, int max)
    {
        using var game = GameTestHost.Boot();
        for (int i = 0; i < 500; i++)
        {
            int pay = OrderUtils.randomPay(value);
            Assert.InRange(pay, min, max);
        }
    }

    [Theory]
    [InlineData(120, 66)]
    [InlineData(600, 200)]
    [InlineData(3000, 499)]
    public void An_advert_order_pays_a_third_of_the_gold_within_its_bounds(int gold, int expected)
    {
        using var game = GameTestHost.Boot();
        DB.Battle.Day = OrderUtils.MaxDay_random + 20;
        for (int seed = 0; seed < 200; seed++)
        {
            EngineRandom.InitState(seed);
            var list = new List<OrderData> { new() { id = 1, rewardGold = gold, products = new[] { 1001 } } };
            OrderUtils.setSpecialOrder(list);
            // With one order in the wave a gems order has nothing to sell: it stays ordinary.
            Assert.NotEqual(OrderType.Gems, list[0].type);
            if (list[0].type != OrderType.Ad) continue;
            Assert.Equal(expected, list[0].rewardGold);
            Assert.Empty(list[0].products);
            return;
        }
        Assert.Fail("no advert order in 200 seeds");
    }

    [Fact]
    public void Special_orders_start_the_day_after_the_last_random_table_day()
    {
        using var game = GameTestHost.Boot();
        int first = OrderUtils.MaxDay_random;
        int Specials(int day)
        {
            DB.Battle.Day = day;
            int n = 0;
            for (int i = 0; i < 400; i++)
            {
                var wave = OrderUtils.setSpecialOrder(new List<OrderData>
                {
                    new() { id = 1, products = new[] { 1001 } },
                    new() { id = 2, products = new[] { 2001 } },
                });
                n += wave.Count(o => o.type != OrderType.Product);
            }
            return n;
        }
        Assert.Equal(0, Specials(first - 1));
        Assert.Equal(0, Specials(first));
        Assert.InRange(Specials(first + 1), 15, 70);   // about 10/101 of 400
        Assert.InRange(Specials(first + 30), 320, 390); // about 90/101
    }

    [Fact]
    public void A_gems_order_sells_an_item_another_order_of_its_wave_asks_for()
    {
        using var game = GameTestHost.Boot();
        DB.Battle.Day = OrderUtils.MaxDay_random + 20;
        for (int seed = 0; seed < 300; seed++)
        {
            EngineRandom.InitState(seed);
            var wave = new List<OrderData>
            {
                new() { id = 1, rewardGold = 200, products = new[] { 1001, 1001 } },
                new() { id = 2, rewardGold = 200, products = new[] { 2003 } },
            };
            OrderUtils.setSpecialOrder(wave);
            var gems = wave.FirstOrDefault(o => o.type == OrderType.Gems);
            if (gems == null) continue;
            var other = wave.Single(o => o != gems);
            Assert.Contains(gems.rewardProduct, other.products);
            Assert.Equal(1, gems.rewardProductCount);
            Assert.Equal(0, gems.rewardGold);
            return;
        }
        Assert.Fail("no gems order in 300 seeds");
    }

    [Fact]
    public void Random_orders_take_all_of_three_candidates_or_one_to_three_distinct_of_more()
    {
        using var game = GameTestHost.Boot();
        DataCfg.cfbt_orderRoless.Clear();
        DataCfg.cfbt_orderRoless.Add(new cfbt_orderRoles { id = 1, levelMin = 1, levelMax = 999, roleLvRange = "0|0" });
        DataCfg.cfbt_orderRolesProductss.Clear();
        DataCfg.cfbt_orderRolesProductss.Add(new cfbt_orderRolesProducts { id = 1, roleId = 1, roleLv = 1, products = "1001|1002|1003" });
        DataCfg.cfbt_orderRolesProductss.Add(new cfbt_orderRolesProducts { id = 2, roleId = 2, roleLv = 1, products = "1001|1002|1003|1004|1005" });
        OrderUtils.Reset();
        var sizes = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(new[] { 1001, 1002, 1003 }, OrderUtils.getOneRandomOrder(1).products);
            var o = OrderUtils.getOneRandomOrder(2);
            Assert.InRange(o.products.Length, 1, 3);
            Assert.Equal(o.products.Length, o.products.Distinct().Count());
            sizes.Add(o.products.Length);
        }
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, sizes);
    }

    [Fact]
    public void The_customer_level_follows_the_player_and_is_capped_by_the_table()
    {
        using var game = GameTestHost.Boot();
        DataCfg.cfbt_orderRoless.Clear();
        DataCfg.cfbt_orderRoless.Add(new cfbt_orderRoles { id = 1, levelMin = 1, levelMax = 999, roleLvRange = "-2|1" });
        DataCfg.cfbt_orderRolesProductss.Clear();
        for (int lv = 1; lv <= 10; lv++)
            DataCfg.cfbt_orderRolesProductss.Add(new cfbt_orderRolesProducts { id = lv, roleId = 1, roleLv = lv, products = "1001" });
        OrderUtils.Reset();
        DB.User.Level = 10;
        var levels = Enumerable.Range(0, 300).Select(_ => OrderUtils.getOneRandomOrder(1).roleLv).ToHashSet();
        Assert.Equal(new HashSet<int> { 8, 9, 10 }, levels); // 11 is above the table's top level
        Assert.True(game.Logged("getNewRandomOrder useRoleLv: 11 MaxRoleLv_rolesProductsCfg: 10"));
    }

    [Fact]
    public void Orders_naming_items_the_tables_lack_are_dropped_from_new_waves_and_pending_ones()
    {
        using var game = GameTestHost.Boot();
        DB.Battle.Orders.Clear(true); // the board's first wave
        DataCfg.cfbt_orders.Clear();
        DataCfg.cfbt_orders.Add(new cfbt_order { id = 1, day = 1, roleId = 1, roleLv = 1, products = "1001" });
        DataCfg.cfbt_orders.Add(new cfbt_order { id = 2, day = 1, roleId = 2, roleLv = 1, products = "1001|99999" });
        OrderUtils.Reset();
        DB.Battle.Day = 1;
        Assert.Equal(new[] { 1 }, OrderUtils.getDayOrders().Select(o => o.id));
        Assert.True(game.Logged("order 2 dropped: product 99999 is not in the item table"));

        // A saved wave from before a table update.
        DB.Battle.addDayOrders(new List<OrderData> { scripted(7, "1001"), scripted(8, "88888") });
        Assert.Equal(1, OrderUtils.dropStaleOrders());
        Assert.Equal(new[] { 7 }, DB.Battle.getOrders().Select(o => o.id));
        Assert.True(DB.Battle.isFinishOrders(8));
    }
}
