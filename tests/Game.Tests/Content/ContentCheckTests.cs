using Game.Config;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>
/// The content check: loads the shipped tables and fails, naming every fault, on dangling ids, bad
/// sub-format text, lines out of level order, unreachable items, broken generators, board cells off
/// the grid, gaps in the lesson sequence and missing pictures.
/// </summary>
public class ContentCheckTests : IClassFixture<ContentFixture>
{
    static readonly Dictionary<int, string> LineTypeNames = new()
    {
        [10] = "MyItem", [100] = "Vegetables", [101] = "Fruit", [102] = "Meat", [103] = "Fish", [200] = "Bazaar",
    };
    static readonly HashSet<int> SpecialLessonTypes = [100, 101, 102, 103, 104, 105, 201, 202, 203, 204];
    const int Open = 1, Box = 3, Bubble = 4;
    const int Click = 1, Auto = 2, BoxCreator = 3;

    readonly ContentFixture _fx;
    readonly List<string> _loadErrors = new();
    readonly List<string> _problems = new();

    public ContentCheckTests(ContentFixture fx)
    {
        _fx = fx;
        ConfigSource.Reset();
        ConfigSource.logError = _loadErrors.Add;
        DataCfg.Reset();
        cf_const.Reset();
        cf_const.Init();
        DataCfg.Init();
        ConfigSource.Reset();
    }

    void problem(string text)
    {
        if (!_problems.Contains(text))
            _problems.Add(text);
    }

    void assertClean(string what)
    {
        Assert.True(_problems.Count == 0,
            what + ": " + _problems.Count + " problem(s)\n  " + string.Join("\n  ", _problems));
    }

    static bool productExists(int id) => DataCfg.cfbt_products.ContainsKey(id);

    void checkIds(string where, string? text, bool allowEmpty = true)
    {
        if (!SubFormat.tryInts(text, '|', out int[] ids))
        {
            problem(where + ": id list '" + text + "' does not parse");
            return;
        }
        if (ids.Length == 0 && !allowEmpty)
            problem(where + ": id list is empty");
        foreach (int id in ids)
            if (!productExists(id))
                problem(where + ": product " + id + " does not exist");
    }

    static int[] ids(string? text) => SubFormat.tryInts(text, '|', out int[] v) ? v : [];

    static int maxLevel => DataCfg.cfbt_levelExps.Values.Select(r => r.level).DefaultIfEmpty(0).Max();

    [Fact]
    public void every_table_loads_without_errors()
    {
        Assert.True(_loadErrors.Count == 0, "loading logged:\n  " + string.Join("\n  ", _loadErrors));
        Assert.NotEmpty(DataCfg.cfbt_products);
        Assert.NotEmpty(DataCfg.cfbt_productLines);
        Assert.NotEmpty(DataCfg.cfbt_productCreators);
        Assert.NotEmpty(DataCfg.cfbt_maps);
        Assert.NotEmpty(DataCfg.cfbt_rewards);
        Assert.NotEmpty(DataCfg.cfbt_levelExps);
        Assert.NotEmpty(DataCfg.cfbt_orders);
        Assert.NotEmpty(DataCfg.cfbt_orderDayss);
        Assert.NotEmpty(DataCfg.cfbt_orderRoless);
        Assert.NotEmpty(DataCfg.cfbt_orderRolesProductss);
        Assert.NotEmpty(DataCfg.cfbt_storess);
        Assert.NotEmpty(DataCfg.cfbt_storesEnergys);
        Assert.NotEmpty(DataCfg.cfbt_bagSlotPrices);
        Assert.NotEmpty(DataCfg.cf_ancientss);
        Assert.NotEmpty(DataCfg.cf_ancient_steps);
        Assert.NotEmpty(DataCfg.cf_teachers);
        Assert.True(cf_const.roleCount > 0 && cf_const.bagSlotMax > cf_const.bagSlotStart && cf_const.bagSlotStart > 0,
            "cf_const needs roleCount > 0 and 0 < bagSlotStart < bagSlotMax");
        Assert.True(cf_const.energeMaxTimeRecover > 0 && cf_const.energeRecoverTime > 0, "cf_const energy settings must be set");
    }

    [Fact]
    public void lines_list_their_items_in_level_order()
    {
        var listed = new Dictionary<int, int>();
        foreach (cfbt_productLine line in DataCfg.cfbt_productLines.Values)
        {
            string where = "line " + line.id + " (" + line.name + ")";
            if (!LineTypeNames.ContainsKey(line.type))
                problem(where + ": type " + line.type + " is not a product line type");
            checkIds(where, line.products, allowEmpty: false);
            int[] list = ids(line.products);
            for (int i = 0; i < list.Length; i++)
            {
                if (!DataCfg.cfbt_products.TryGetValue(list[i], out cfbt_product? p))
                    continue;
                if (!listed.TryAdd(p.id, line.id))
                    problem(where + ": product " + p.id + " is already listed by line " + listed[p.id]);
                if (p.productLineID != line.id)
                    problem(where + ": product " + p.id + " says its line is " + p.productLineID);
                if (p.level != i + 1)
                    problem(where + ": product " + p.id + " stands at position " + (i + 1) + " but has level " + p.level);
            }
        }
        foreach (cfbt_product p in DataCfg.cfbt_products.Values)
            if (!listed.ContainsKey(p.id))
                problem("product " + p.id + " (" + p.name + ") is in no line's list");

        foreach (int type in new[] { 100, 101, 102, 103, 200 })
            if (!DataCfg.cfbt_productLines.Values.Any(l => l.type == type && ids(l.products).Length is >= 8 and <= 12))
                problem("no " + LineTypeNames[type] + " line of 8 to 12 levels");
        assertClean("product lines");
    }

    [Fact]
    public void item_fields_are_well_formed()
    {
        foreach (cfbt_product p in DataCfg.cfbt_products.Values)
        {
            string where = "product " + p.id + " (" + p.name + ")";
            if (string.IsNullOrWhiteSpace(p.name))
                problem(where + ": no name");
            if (!SubFormat.tryInts(p.creatorIDs, '|', out int[] gens))
                problem(where + ": creatorIDs '" + p.creatorIDs + "' does not parse");
            if (gens.Length > 2)
                problem(where + ": more than 2 generators");
            if (!SubFormat.tryInts(p.willCreatorIDs, '|', out int[] will))
                problem(where + ": willCreatorIDs '" + p.willCreatorIDs + "' does not parse");
            foreach (int g in gens.Concat(will))
                if (!DataCfg.cfbt_productCreators.ContainsKey(g))
                    problem(where + ": generator " + g + " does not exist");
            if (p.mergeCreate != 0 && !productExists(p.mergeCreate))
                problem(where + ": mergeCreate " + p.mergeCreate + " does not exist");
            if (p.bubbleBecomeProduct > 0 && !productExists(p.bubbleBecomeProduct))
                problem(where + ": bubbleBecomeProduct " + p.bubbleBecomeProduct + " does not exist");
            if (p.bubbleCreate != "")
            {
                if (!SubFormat.tryBarPair(p.bubbleCreate, out int bubbleId, out int chance))
                    problem(where + ": bubbleCreate '" + p.bubbleCreate + "' is not 'id|percent'");
                else if (!DataCfg.cfbt_products.TryGetValue(bubbleId, out cfbt_product? b))
                    problem(where + ": bubble product " + bubbleId + " does not exist");
                else
                {
                    if (chance is <= 0 or > 100)
                        problem(where + ": bubble chance " + chance + " is not 1..100");
                    // A bubble with no price is free to open, and one without a life never ends.
                    if (b.bubbleCost <= 0 || b.bubbleCD <= 0)
                        problem(where + ": bubble product " + bubbleId + " needs bubbleCost and bubbleCD above 0");
                }
            }
            if (p.itemReward != "")
            {
                if (!SubFormat.tryBarPair(p.itemReward, out int type, out int amount))
                    problem(where + ": itemReward '" + p.itemReward + "' is not 'type|amount'");
                else if (type is < 1 or > 4 || amount <= 0)
                    problem(where + ": itemReward " + type + "|" + amount + " is not a wallet type 1..4 with an amount");
            }
            if (p.sellPrice < 0 || p.bubbleCost < 0)
                problem(where + ": negative price");
        }
        assertClean("items");
    }

    [Fact]
    public void generators_are_sound()
    {
        foreach (cfbt_productCreator g in DataCfg.cfbt_productCreators.Values)
        {
            string where = "generator " + g.id;
            if (g.type is not (Click or Auto or BoxCreator))
                problem(where + ": type " + g.type + " is not Click, Auto or Box");
            if (!SubFormat.tryBorn(g.products, out var born) || born.Count == 0)
                problem(where + ": products '" + g.products + "' is not a non-empty 'id,state,weight' list");
            foreach (var (id, state, weight) in born)
            {
                if (!productExists(id))
                    problem(where + ": makes product " + id + ", which does not exist");
                if (state is < 1 or > 4)
                    problem(where + ": state " + state + " of product " + id + " is not a ProductState");
                if (weight < 0)
                    problem(where + ": negative weight for " + id);
            }
            if (born.Count > 0 && born.Sum(b => b.weight) <= 0)
                problem(where + ": total weight is 0");
            if (g.createCD <= 0)
                problem(where + ": createCD is " + g.createCD);
            if (g.storageCount <= 0 || g.clickPopCount <= 0 || g.createCount <= 0)
                problem(where + ": storageCount, clickPopCount and createCount must be above 0");
            if (g.fillCD == 0 && g.fillCount <= 0)
                problem(where + ": fillCount must be above 0 when fillCD is 0");
            if (g.type == BoxCreator && g.destroyToProduct != 0 && !productExists(g.destroyToProduct))
                problem(where + ": destroyToProduct " + g.destroyToProduct + " does not exist");
            if (g.type != BoxCreator && g.boxCD > 0)
                problem(where + ": only Box generators may have a boxCD (others would stay locked)");
            if (g.clickCostEnergy < 0)
                problem(where + ": negative energy cost");
        }
        if (!DataCfg.cfbt_productCreators.Values.Any(g => g.type == Auto))
            problem("no Auto generator");
        if (!DataCfg.cfbt_productCreators.Values.Any(g => g.type == BoxCreator && g.boxCD > 0 && g.destroyToProduct != 0))
            problem("no Box generator with boxCD and destroyToProduct");
        assertClean("generators");
    }

    [Fact]
    public void rewards_are_well_formed()
    {
        foreach (cfbt_reward r in DataCfg.cfbt_rewards.Values)
        {
            string where = "reward " + r.id;
            if (!SubFormat.tryRewardItems(r.items, out var items))
                problem(where + ": items '" + r.items + "' is not 'type,amount|...'");
            foreach (var (type, amount) in items)
                if (type is < 1 or > 4 || amount <= 0)
                    problem(where + ": " + type + "," + amount + " is not a wallet type 1..4 with an amount");
            checkIds(where, r.products);
            if (items.Count == 0 && r.products == "")
                problem(where + ": grants nothing");
        }

        void rewardRef(string where, int id)
        {
            if (!DataCfg.cfbt_rewards.ContainsKey(id))
                problem(where + ": reward " + id + " does not exist");
        }
        foreach (cfbt_levelExp l in DataCfg.cfbt_levelExps.Values)
            rewardRef("level " + l.level, l.rewardID);
        foreach (cfbt_order o in DataCfg.cfbt_orders)
            if (o.rewardID != 0)
                rewardRef("order " + o.id, o.rewardID);
        foreach (cfbt_stores s in DataCfg.cfbt_storess.Values)
        {
            rewardRef("gem pack " + s.id, s.rewardId);
            if (DataCfg.cfbt_rewards.TryGetValue(s.rewardId, out cfbt_reward? r)
                && !(SubFormat.tryRewardItems(r.items, out var it) && it.Any(i => i.type == 2)))
                problem("gem pack " + s.id + ": its reward grants no gems");
        }
        foreach (cfbt_storesEnergy e in DataCfg.cfbt_storesEnergys.Values)
        {
            rewardRef("energy offer " + e.id, e.rewardId);
            if (e.price <= 0)
                problem("energy offer " + e.id + ": price must be above 0");
        }
        for (int slot = 1; slot <= cf_const.bagSlotMax; slot++)
            if (!DataCfg.cfbt_bagSlotPrices.TryGetValue(slot, out cfbt_bagSlotPrice? b))
                problem("bag slot " + slot + " has no price row");
            else if (slot > cf_const.bagSlotStart && b.price <= 0)
                problem("bag slot " + slot + " is free");
        assertClean("rewards and store");
    }

    [Fact]
    public void levels_run_from_1_without_gaps()
    {
        int top = maxLevel;
        if (top < 30)
            problem("the top level is " + top + ", fewer than 30");
        for (int lv = 1; lv <= top; lv++)
            if (!DataCfg.cfbt_levelExps.TryGetValue(lv, out cfbt_levelExp? row))
                problem("level " + lv + " has no row");
            else if (row.level != lv || row.exp <= 0)
                problem("level row " + lv + ": level " + row.level + ", exp " + row.exp);
        assertClean("levels");
    }

    [Fact]
    public void start_board_fits_the_grid_and_names_real_items()
    {
        var rows = DataCfg.cfbt_maps.Where(m => m.map == 1).ToList();
        if (rows.Count == 0)
            problem("map 1 has no rows");
        var seenRows = new HashSet<int>();
        bool openGenerator = false;
        foreach (cfbt_map m in rows)
        {
            if (m.row is < 0 or >= GlobalData.TILE_ROW)
                problem("map row id " + m.id + ": row " + m.row + " is outside 0.." + (GlobalData.TILE_ROW - 1));
            if (!seenRows.Add(m.row))
                problem("map 1 row " + m.row + " is given twice");
            for (int c = 0; c < GlobalData.TILE_COL; c++)
            {
                string cell = m.getCol(c);
                string where = "map 1 cell (" + m.row + "," + c + ") '" + cell + "'";
                if (!SubFormat.tryCell(cell, out int id, out int state, out int unlockLv))
                {
                    problem(where + ": not 'id,state[,unlockLv]'");
                    continue;
                }
                if (id == 0)
                    continue;
                if (!DataCfg.cfbt_products.TryGetValue(id, out cfbt_product? p))
                    problem(where + ": product does not exist");
                else if (state == Open && p.creatorIDs != "")
                    openGenerator = true;
                if (state is < 1 or > 4)
                    problem(where + ": state is not a ProductState");
                if (unlockLv < 0 || unlockLv > maxLevel || (unlockLv > 0 && state != Box))
                    problem(where + ": unlock level only suits a Box, within the player levels");
            }
        }
        if (!openGenerator)
            problem("map 1 has no open generator");
        assertClean("start board");
    }

    [Fact]
    public void scripted_orders_cover_the_first_days()
    {
        int maxDay = DataCfg.cfbt_orders.Select(o => o.day).DefaultIfEmpty(0).Max();
        if (maxDay < 10)
            problem("only " + maxDay + " scripted days");
        for (int d = 1; d <= maxDay; d++)
            if (!DataCfg.cfbt_orders.Any(o => o.day == d))
                problem("scripted day " + d + " has no order");
        HashSet<int> lines = producibleLines(1);
        foreach (cfbt_order o in DataCfg.cfbt_orders)
        {
            string where = "order " + o.id + " (day " + o.day + ")";
            checkOrderItems(where, o.products, lines);
            if (o.roleId < 1 || o.roleId > cf_const.roleCount)
                problem(where + ": role " + o.roleId + " is outside 1.." + cf_const.roleCount);
        }
        int maxRandom = DataCfg.cfbt_orderDayss.Values.Select(d => d.day).DefaultIfEmpty(0).Max();
        for (int d = maxDay + 1; d <= maxRandom; d++)
            if (!DataCfg.cfbt_orderDayss.Values.Any(r => r.day == d && r.roleCount > 0))
                problem("random day " + d + " has no orderDays row with roleCount > 0");
        if (maxRandom <= maxDay)
            problem("orderDays ends at day " + maxRandom + ", not after the scripted days");
        assertClean("scripted orders");
    }

    void checkOrderItems(string where, string products, HashSet<int> lines)
    {
        checkIds(where, products, allowEmpty: false);
        foreach (int id in ids(products))
        {
            if (!DataCfg.cfbt_products.TryGetValue(id, out cfbt_product? p))
                continue;
            if (p.sellPrice <= 0 || p.creatorIDs != "" || p.itemReward != "")
                problem(where + ": asks for " + id + " (" + p.name + "), which is no tradeable item");
            // The order board drops orders for lines the player cannot produce yet.
            if (!lines.Contains(p.productLineID))
                problem(where + ": asks for " + id + " (" + p.name + ") before its line can be produced");
        }
    }

    [Fact]
    public void random_orders_cover_every_reachable_customer_level()
    {
        int top = maxLevel;
        for (int lv = 1; lv <= top; lv++)
            if (!DataCfg.cfbt_orderRoless.Any(r => r.levelMin <= lv && lv <= r.levelMax))
                problem("player level " + lv + " is in no orderRoles band");
        int maxRoleLv = DataCfg.cfbt_orderRolesProductss.Select(r => r.roleLv).DefaultIfEmpty(0).Max();
        foreach (cfbt_orderRoles band in DataCfg.cfbt_orderRoless)
        {
            if (!SubFormat.tryBarPair(band.roleLvRange, out int lo, out int hi) || lo > hi)
            {
                problem("orderRoles " + band.id + ": roleLvRange '" + band.roleLvRange + "' is not 'min|max'");
                continue;
            }
            for (int player = Math.Max(1, band.levelMin); player <= Math.Min(band.levelMax, top); player++)
            {
                HashSet<int> lines = producibleLines(player);
                for (int off = lo; off <= hi; off++)
                {
                    int roleLv = Math.Clamp(player + off, 1, Math.Max(1, maxRoleLv));
                    for (int role = 1; role <= cf_const.roleCount; role++)
                    {
                        cfbt_orderRolesProducts? row = DataCfg.cfbt_orderRolesProductss
                            .FirstOrDefault(r => r.roleId == role && r.roleLv == roleLv);
                        if (row == null)
                            problem("no orderRolesProducts row for role " + role + " level " + roleLv);
                        else
                            checkOrderItems("orderRolesProducts " + row.id + " (role " + role + " lv " + roleLv
                                + ", player lv " + player + ")", row.products, lines);
                    }
                }
            }
        }
        assertClean("random orders");
    }

    /// <summary>Lines the generators of a player of this level can make: the start board's open
    /// generators plus every generator handed out by the level rewards claimed so far.</summary>
    static HashSet<int> producibleLines(int playerLevel)
    {
        var owned = new List<int>();
        foreach (cfbt_map m in DataCfg.cfbt_maps.Where(m => m.map == 1))
            for (int c = 0; c < GlobalData.TILE_COL; c++)
                if (SubFormat.tryCell(m.getCol(c), out int id, out int state, out _) && id != 0 && state == Open)
                    owned.Add(id);
        foreach (cfbt_levelExp l in DataCfg.cfbt_levelExps.Values.Where(l => l.level < playerLevel))
            if (DataCfg.cfbt_rewards.TryGetValue(l.rewardID, out cfbt_reward? r))
                owned.AddRange(ids(r.products));
        var lines = new HashSet<int>();
        foreach (int id in owned)
        {
            if (!DataCfg.cfbt_products.TryGetValue(id, out cfbt_product? p))
                continue;
            string gens = p.creatorIDs != "" ? p.creatorIDs : p.willCreatorIDs;
            foreach (int g in ids(gens))
                if (DataCfg.cfbt_productCreators.TryGetValue(g, out cfbt_productCreator? gen)
                    && SubFormat.tryBorn(gen.products, out var born))
                    foreach (var b in born)
                        if (DataCfg.cfbt_products.TryGetValue(b.id, out cfbt_product? made))
                            lines.Add(made.productLineID);
        }
        return lines;
    }

    [Fact]
    public void every_item_can_be_obtained()
    {
        var reach = new HashSet<int>();
        var queue = new Queue<int>();
        void add(int id)
        {
            if (id > 0 && productExists(id) && reach.Add(id))
                queue.Enqueue(id);
        }
        foreach (cfbt_map m in DataCfg.cfbt_maps.Where(m => m.map == 1))
            for (int c = 0; c < GlobalData.TILE_COL; c++)
                if (SubFormat.tryCell(m.getCol(c), out int id, out _, out _))
                    add(id);
        var grantedRewards = DataCfg.cfbt_levelExps.Values.Select(l => l.rewardID)
            .Concat(DataCfg.cfbt_orders.Select(o => o.rewardID))
            .Concat(DataCfg.cfbt_storesEnergys.Values.Select(e => e.rewardId));
        foreach (int rid in grantedRewards)
            if (DataCfg.cfbt_rewards.TryGetValue(rid, out cfbt_reward? r))
                foreach (int id in ids(r.products))
                    add(id);

        while (queue.Count > 0)
        {
            cfbt_product p = DataCfg.cfbt_products[queue.Dequeue()];
            if (DataCfg.cfbt_productLines.TryGetValue(p.productLineID, out cfbt_productLine? line))
            {
                int[] chain = ids(line.products);
                int at = Array.IndexOf(chain, p.id);
                if (at >= 0 && at + 1 < chain.Length)
                    add(chain[at + 1]);
            }
            foreach (int g in ids(p.creatorIDs))
                if (DataCfg.cfbt_productCreators.TryGetValue(g, out cfbt_productCreator? gen))
                {
                    if (SubFormat.tryBorn(gen.products, out var born))
                        foreach (var b in born.Where(b => b.weight > 0))
                            add(b.id);
                    if (gen.type == BoxCreator)
                        add(gen.destroyToProduct);
                }
            add(p.mergeCreate);
            add(p.bubbleBecomeProduct);
            if (SubFormat.tryBarPair(p.bubbleCreate, out int bubble, out _))
                add(bubble);
        }
        foreach (cfbt_product p in DataCfg.cfbt_products.Values)
            if (!reach.Contains(p.id))
                problem("product " + p.id + " (" + p.name + ") can never be obtained: no generator, reward, map cell or merge brings it");
        assertClean("reachability");
    }

    [Fact]
    public void restoration_sites_are_complete()
    {
        int sites = DataCfg.cf_ancientss.Count;
        if (sites < 5)
            problem("only " + sites + " restoration sites");
        for (int id = 1; id <= sites; id++)
        {
            if (!DataCfg.cf_ancientss.TryGetValue(id, out cf_ancients? a))
            {
                problem("site " + id + " is missing (site ids must run from 1)");
                continue;
            }
            string where = "site " + id + " (" + a.name + ")";
            if (a.ancientId != id)
                problem(where + ": ancientId " + a.ancientId + " differs from its key");
            var steps = DataCfg.cf_ancient_steps.Where(s => s.ancientId == id).ToList();
            if (steps.Count == 0)
                problem(where + ": no steps");
            if (steps.Sum(s => s.percent) != 100)
                problem(where + ": percents add up to " + steps.Sum(s => s.percent) + ", not 100");
            foreach (var dup in steps.GroupBy(s => s.step).Where(g => g.Count() > 1))
                problem(where + ": step " + dup.Key + " is given twice");
            for (int g = 1; g <= a.maxGroup; g++)
                if (!steps.Any(s => s.group == g))
                    problem(where + ": group " + g + " has no steps");
            foreach (cf_ancient_step s in steps)
            {
                if (s.group < 1 || s.group > a.maxGroup)
                    problem(where + " step " + s.step + ": group " + s.group + " is outside 1.." + a.maxGroup);
                bool last = s.group == a.maxGroup;
                if (last ? s.nextGroup > 0 : s.nextGroup != s.group + 1)
                    problem(where + " step " + s.step + ": nextGroup " + s.nextGroup + " does not open the following group");
                if (s.costGold <= 0 || s.exp <= 0 || s.percent <= 0)
                    problem(where + " step " + s.step + ": cost, exp and percent must be above 0");
            }
        }
        if (!DataCfg.cf_ancient_steps.Any(s => s.ancientId == 1 && s.group == 1))
            problem("site 1 has no first group, so the first build cost is unknown");
        assertClean("restoration");
    }

    [Fact]
    public void tutorial_lessons_are_numbered_from_1_and_point_at_real_items()
    {
        var regular = DataCfg.cf_teachers.Values.Where(t => t.type is 1 or 2).Select(t => t.id).OrderBy(i => i).ToList();
        for (int i = 0; i < regular.Count; i++)
            if (regular[i] != i + 1)
            {
                problem("regular lessons must be numbered 1.." + regular.Count + " without gaps, found " + string.Join(",", regular));
                break;
            }
        if (regular.Count == 0)
            problem("no regular lessons");
        foreach (cf_teacher t in DataCfg.cf_teachers.Values)
        {
            string where = "lesson " + t.id;
            if (string.IsNullOrWhiteSpace(t.msg))
                problem(where + ": no message");
            if (t.type is 1 or 2)
            {
                if (!DataCfg.cfbt_products.TryGetValue(t.paramId, out cfbt_product? p))
                    problem(where + ": paramId " + t.paramId + " is no product");
                else if (t.type == 2 && (p.creatorIDs == "" || t.targetId != p.id))
                    problem(where + ": a tap lesson must point at a generator and finish on it");
                else if (t.type == 1 && t.targetId != nextInLine(p))
                    problem(where + ": a merge lesson on " + p.id + " must finish on " + nextInLine(p) + ", not " + t.targetId);
            }
            else if (!SpecialLessonTypes.Contains(t.type))
                problem(where + ": type " + t.type + " is no lesson type");
            else if (t.id == regular.Count + 1)
                problem(where + ": a special lesson right after the last regular one would be taken as the next regular lesson");
        }
        foreach (int tp in SpecialLessonTypes)
            if (!DataCfg.cf_teachers.Values.Any(t => t.type == tp))
                problem("no lesson of special type " + tp);
        assertClean("tutorial");
    }

    static int nextInLine(cfbt_product p)
    {
        if (!DataCfg.cfbt_productLines.TryGetValue(p.productLineID, out cfbt_productLine? line))
            return 0;
        int[] chain = ids(line.products);
        int at = Array.IndexOf(chain, p.id);
        return at >= 0 && at + 1 < chain.Length ? chain[at + 1] : 0;
    }

    [Fact]
    public void every_picture_is_in_the_manifest_and_the_icon_set()
    {
        var needed = new List<string>();
        needed.AddRange(DataCfg.cfbt_products.Keys.Select(id => "Textures/ProductIcon/" + id));
        needed.AddRange(new[] { "Gold", "Gems", "Star", "Energy" }.Select(n => "Textures/ItemsIcon/" + n));
        needed.AddRange(Enumerable.Range(1, cf_const.roleCount).Select(r => "Textures/RoleHead/role" + r));
        needed.AddRange(DataCfg.cf_ancientss.Keys.Select(id => "Textures/RoomIcon/room" + id));
        foreach (int type in DataCfg.cfbt_productLines.Values.Select(l => l.type).Distinct())
            if (LineTypeNames.TryGetValue(type, out string? name))
            {
                needed.Add("Textures/ProductLineIcon/" + name);
                needed.Add("Textures/ProductLineIcon/" + name + "2");
            }
        foreach (string key in needed)
            if (!_fx.manifest.TryGetValue(key, out string? icon) || icon == "")
                problem(key + " has no icon in the texture manifest");
        if (_fx.iconNames != null)
            foreach (var (key, icon) in _fx.manifest)
                if (icon != "" && !_fx.iconNames.Contains(icon))
                    problem(key + ": icon '" + icon + "' is not in the icon set " + _fx.iconSetPath);

        // Within a line every level needs its own picture, or two levels look alike on the board.
        foreach (cfbt_productLine line in DataCfg.cfbt_productLines.Values)
            foreach (var same in ids(line.products).GroupBy(id => _fx.looks.GetValueOrDefault("Textures/ProductIcon/" + id, "")).Where(g => g.Key != "" && g.Count() > 1))
                problem("line " + line.id + ": " + string.Join(", ", same) + " share the icon '" + same.Key + "'");
        assertClean("textures");
    }
}
