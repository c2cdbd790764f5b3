/*
 * Reloads the game's config tables before each test and cross-checks them against each other, so a
 * broken reference shows up as a test failure. The constructor fills the static Tables and
 * Constants, and the facts only read them. Apart from the load test, which asserts directly, each
 * fact walks its tables, records faults through problem and ends with assertClean, so one run
 * lists them together. Two walks model play: producibleLines works out which product lines a
 * player of a given level can make, for the order checks, and the reachability fact follows items
 * from their sources. Since the tables are static, these tests depend on not running in parallel
 * with others that reload them.
 */
using Game.Board;
using Game.Config;
using Game.Model;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>
/// The content check: loads the shipped tables and fails, naming every fault, on dangling ids, bad
/// sub-format text, lines out of level order, unreachable items, broken generators, board cells off
/// the grid, gaps in the lesson sequence and missing pictures.
/// </summary>
public class ContentCheckTests : IClassFixture<ContentFixture>
{
    // The table columns hold the game's enums as numbers.
    static bool IsLineKind(int type) => Enum.IsDefined((LineKind)type) && (LineKind)type != LineKind.INVALID;
    /// <summary>
    /// Chosen by name prefix, so a new LessonType member starting with Special_ is picked up here
    /// by itself, and the tutorial fact then demands a lesson row for it.
    /// </summary>
    static readonly LessonType[] SpecialLessonTypes =
        Enum.GetValues<LessonType>().Where(t => t.ToString().StartsWith("Special_", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// xUnit builds the fixture once for the class and hands the same object to each test instance,
    /// so tests must treat it as read-only.
    /// </summary>
    readonly ContentFixture _fx;
    /// <summary>
    /// Receives the messages logged while the constructor loads the tables;
    /// Every_table_loads_without_errors fails if any arrived.
    /// </summary>
    readonly List<string> _loadErrors = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each fact, so this list starts empty and faults
    /// do not carry over from one fact to the next.
    /// </summary>
    readonly List<string> _problems = new();

    /// <summary>
    /// Runs before each fact, so each one sees freshly loaded tables. The order matters: the logger
    /// is set after the first ConfigSource.Reset and before both Init calls, so that messages from
    /// loading the constants and the tables reach _loadErrors.
    /// </summary>
    public ContentCheckTests(ContentFixture fx)
    {
        _fx = fx;
        ConfigSource.Reset();
        ConfigSource.LogError = _loadErrors.Add;
        Tables.Reset();
        Constants.Reset();
        Constants.Init();
        Tables.Init();
        ConfigSource.Reset();
    }

    /// <summary>
    /// Records a fault and lets the check go on. Equal texts are kept once, because nested loops
    /// can meet the same fault repeatedly: a missing row for role 2 at level 5 is met by player
    /// level 5 with offset 0 and again by player level 4 with offset 1.
    /// </summary>
    void problem(string text)
    {
        if (!_problems.Contains(text))
            _problems.Add(text);
    }

    /// <summary>
    /// Must be the last call of a fact that uses problem. Without it the recorded faults are
    /// dropped and the test passes.
    /// </summary>
    void assertClean(string what)
    {
        Assert.True(_problems.Count == 0,
            what + ": " + _problems.Count + " problem(s)\n  " + string.Join("\n  ", _problems));
    }

    static bool productExists(int id) => Tables.Items.ContainsKey(id);

    /// <summary>
    /// Reports each id of a '|' separated list that names no item. Text that does not parse gives
    /// one fault and ends the check, as there are no ids to look up. An empty list passes unless
    /// allowEmpty is false, which callers set where at least one product is required.
    /// </summary>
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

    /// <summary>
    /// Quiet counterpart of checkIds: text that does not parse becomes an empty list, so callers
    /// can loop over the result without a test of their own. It reports nothing, so a fact that
    /// must fail on bad text has to call checkIds as well.
    /// </summary>
    static int[] ids(string? text) => SubFormat.tryInts(text, '|', out int[] v) ? v : [];

    /// <summary>
    /// Highest Level value in the table, not the row count. DefaultIfEmpty keeps Max from throwing
    /// on an empty table and gives 0 instead. It is worked out again on each read, so loops copy it
    /// to a local first.
    /// </summary>
    static int maxLevel => Tables.LevelExps.Values.Select(r => r.Level).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Besides logged errors this rejects empty tables. Most other checks are loops over rows, and
    /// a loop over an empty table finds no fault, so a table that failed to load could otherwise
    /// pass unnoticed.
    /// </summary>
    [Fact]
    public void Every_table_loads_without_errors()
    {
        Assert.True(_loadErrors.Count == 0, "loading logged:\n  " + string.Join("\n  ", _loadErrors));
        Assert.NotEmpty(Tables.Items);
        Assert.NotEmpty(Tables.Lines);
        Assert.NotEmpty(Tables.Generators);
        Assert.NotEmpty(Tables.MapRows);
        Assert.NotEmpty(Tables.Rewards);
        Assert.NotEmpty(Tables.LevelExps);
        Assert.NotEmpty(Tables.Orders);
        Assert.NotEmpty(Tables.OrderDays);
        Assert.NotEmpty(Tables.OrderRoles);
        Assert.NotEmpty(Tables.OrderRoleItems);
        Assert.NotEmpty(Tables.StoreOffers);
        Assert.NotEmpty(Tables.EnergyOffers);
        Assert.NotEmpty(Tables.BagSlotPrices);
        Assert.NotEmpty(Tables.Sites);
        Assert.NotEmpty(Tables.SiteSteps);
        Assert.NotEmpty(Tables.Lessons);
        // The strict order start < max leaves at least one bag slot beyond the starting ones; the
        // price check in Rewards_are_well_formed relies on the same two bounds.
        Assert.True(Constants.RoleCount > 0 && Constants.BagSlotMax > Constants.BagSlotStart && Constants.BagSlotStart > 0,
            "cf_const needs roleCount > 0 and 0 < bagSlotStart < bagSlotMax");
        Assert.True(Constants.EnergeMaxTimeRecover > 0 && Constants.EnergeRecoverTime > 0, "cf_const energy settings must be set");
    }

    /// <summary>
    /// Checks the link between lines and items from both sides: the line's list names the item, and
    /// the item's ProductLineID and Level must agree with that list and its order. Merging relies
    /// on this order, as nextInLine and the reachability walk take the following entry as the next
    /// level.
    /// </summary>
    [Fact]
    public void Lines_list_their_items_in_level_order()
    {
        // Maps a product id to the first line that listed it. It serves to catch products listed
        // twice and, after the loop, items that no line lists.
        var listed = new Dictionary<int, int>();
        foreach (LineRow line in Tables.Lines.Values)
        {
            string where = "line " + line.Id + " (" + line.Name + ")";
            if (!IsLineKind(line.Type))
                problem(where + ": type " + line.Type + " is not a product line type");
            checkIds(where, line.Products, allowEmpty: false);
            int[] list = ids(line.Products);
            for (int i = 0; i < list.Length; i++)
            {
                // An unknown id was already reported by checkIds above, so it is skipped here
                // without a second message.
                if (!Tables.Items.TryGetValue(list[i], out ItemRow? p))
                    continue;
                // TryAdd fails when the product was seen before, in another line or earlier in
                // this one, and keeps the first entry, so the message names the line that listed
                // it first.
                if (!listed.TryAdd(p.Id, line.Id))
                    problem(where + ": product " + p.Id + " is already listed by line " + listed[p.Id]);
                if (p.ProductLineID != line.Id)
                    problem(where + ": product " + p.Id + " says its line is " + p.ProductLineID);
                // Levels count from 1 while the index counts from 0: the third entry has i = 2 and
                // must be level 3.
                if (p.Level != i + 1)
                    problem(where + ": product " + p.Id + " stands at position " + (i + 1) + " but has level " + p.Level);
            }
        }
        // Has to run after all lines are read, as only then is listed complete.
        foreach (ItemRow p in Tables.Items.Values)
            if (!listed.ContainsKey(p.Id))
                problem("product " + p.Id + " (" + p.Name + ") is in no line's list");

        // One line of fitting length per kind is enough; further lines of the same kind may be
        // shorter or longer.
        foreach (LineKind kind in new[] { LineKind.Vegetables, LineKind.Fruit, LineKind.Meat, LineKind.Fish, LineKind.Bazaar })
            if (!Tables.Lines.Values.Any(l => l.Type == (int)kind && ids(l.Products).Length is >= 8 and <= 12))
                problem("no " + kind + " line of 8 to 12 levels");
        assertClean("product lines");
    }

    [Fact]
    public void Item_fields_are_well_formed()
    {
        foreach (ItemRow p in Tables.Items.Values)
        {
            string where = "product " + p.Id + " (" + p.Name + ")";
            if (string.IsNullOrWhiteSpace(p.Name))
                problem(where + ": no name");
            // The parsed array is used below even when parsing failed, so this relies on tryInts
            // giving a non-null array in that case too.
            if (!SubFormat.tryInts(p.CreatorIDs, '|', out int[] gens))
                problem(where + ": creatorIDs '" + p.CreatorIDs + "' does not parse");
            if (gens.Length > 2)
                problem(where + ": more than 2 generators");
            if (!SubFormat.tryInts(p.WillCreatorIDs, '|', out int[] will))
                problem(where + ": willCreatorIDs '" + p.WillCreatorIDs + "' does not parse");
            // Generators the item has now and those it will get later must both exist, as
            // producibleLines reads either list.
            foreach (int g in gens.Concat(will))
                if (!Tables.Generators.ContainsKey(g))
                    problem(where + ": generator " + g + " does not exist");
            if (p.MergeCreate != 0 && !productExists(p.MergeCreate))
                problem(where + ": mergeCreate " + p.MergeCreate + " does not exist");
            if (p.BubbleBecomeProduct > 0 && !productExists(p.BubbleBecomeProduct))
                problem(where + ": bubbleBecomeProduct " + p.BubbleBecomeProduct + " does not exist");
            // Empty text means the item makes no bubble, and the whole block is skipped. Otherwise
            // the checks run in steps, each needing the one before: the pair must parse, its
            // product must exist, and only then are the chance and the bubble's own cost and life
            // judged. So '205|15' needs an item 205 with bubbleCost and bubbleCD above 0, and 15
            // passes as the chance.
            if (p.BubbleCreate != "")
            {
                if (!SubFormat.tryBarPair(p.BubbleCreate, out int bubbleId, out int chance))
                    problem(where + ": bubbleCreate '" + p.BubbleCreate + "' is not 'id|percent'");
                else if (!Tables.Items.TryGetValue(bubbleId, out ItemRow? b))
                    problem(where + ": bubble product " + bubbleId + " does not exist");
                else
                {
                    if (chance is <= 0 or > 100)
                        problem(where + ": bubble chance " + chance + " is not 1..100");
                    // A bubble with no price is free to open, and one without a life never ends.
                    if (b.BubbleCost <= 0 || b.BubbleCD <= 0)
                        problem(where + ": bubble product " + bubbleId + " needs bubbleCost and bubbleCD above 0");
                }
            }
            if (p.ItemReward != "")
            {
                if (!SubFormat.tryBarPair(p.ItemReward, out int type, out int amount))
                    problem(where + ": itemReward '" + p.ItemReward + "' is not 'type|amount'");
                else if (type is < 1 or > 4 || amount <= 0)
                    problem(where + ": itemReward " + type + "|" + amount + " is not a wallet type 1..4 with an amount");
            }
            if (p.SellPrice < 0 || p.BubbleCost < 0)
                problem(where + ": negative price");
        }
        assertClean("items");
    }

    [Fact]
    public void Generators_are_sound()
    {
        foreach (GeneratorRow g in Tables.Generators.Values)
        {
            string where = "generator " + g.Id;
            if (!Enum.IsDefined((GeneratorKind)g.Type))
                problem(where + ": type " + g.Type + " is not Click, Auto or Box");
            // Parsed text with no entries is a fault too, since a generator must be able to make
            // something. The loop below still walks born, so tryBorn has to leave a non-null list
            // on failure.
            if (!SubFormat.tryBorn(g.Products, out var born) || born.Count == 0)
                problem(where + ": products '" + g.Products + "' is not a non-empty 'id,state,weight' list");
            foreach (var (id, state, weight) in born)
            {
                if (!productExists(id))
                    problem(where + ": makes product " + id + ", which does not exist");
                if (!Enum.IsDefined((ItemState)state))
                    problem(where + ": state " + state + " of product " + id + " is not a ProductState");
                if (weight < 0)
                    problem(where + ": negative weight for " + id);
            }
            // Single entries may weigh 0, but their sum must be positive: weights 0 and 5 pass, 0
            // and 0 do not. The Count test keeps an empty list, reported above, from being
            // reported a second time.
            if (born.Count > 0 && born.Sum(b => b.weight) <= 0)
                problem(where + ": total weight is 0");
            if (g.CreateCD <= 0)
                problem(where + ": createCD is " + g.CreateCD);
            if (g.StorageCount <= 0 || g.ClickPopCount <= 0 || g.CreateCount <= 0)
                problem(where + ": storageCount, clickPopCount and createCount must be above 0");
            // fillCount is judged only when fillCD is 0; with any other fillCD it may hold any
            // value.
            if (g.FillCD == 0 && g.FillCount <= 0)
                problem(where + ": fillCount must be above 0 when fillCD is 0");
            // destroyToProduct is looked up only for Box generators, and 0 there means that
            // nothing is left behind.
            if ((GeneratorKind)g.Type == GeneratorKind.Box && g.DestroyToProduct != 0 && !productExists(g.DestroyToProduct))
                problem(where + ": destroyToProduct " + g.DestroyToProduct + " does not exist");
            if ((GeneratorKind)g.Type != GeneratorKind.Box && g.BoxCD > 0)
                problem(where + ": only Box generators may have a boxCD (others would stay locked)");
            if (g.ClickCostEnergy < 0)
                problem(where + ": negative energy cost");
        }
        // These two look at the table as a whole: the content must hold at least one Auto
        // generator and one Box that both unlocks by time and leaves a product.
        if (!Tables.Generators.Values.Any(g => (GeneratorKind)g.Type == GeneratorKind.Auto))
            problem("no Auto generator");
        if (!Tables.Generators.Values.Any(g => (GeneratorKind)g.Type == GeneratorKind.Box && g.BoxCD > 0 && g.DestroyToProduct != 0))
            problem("no Box generator with boxCD and destroyToProduct");
        assertClean("generators");
    }

    /// <summary>
    /// Checks the rewards themselves first, then the tables that point at them: player levels,
    /// orders, gem packs and energy offers. Bag slot prices are checked here as well, as part of
    /// the store.
    /// </summary>
    [Fact]
    public void Rewards_are_well_formed()
    {
        foreach (RewardRow r in Tables.Rewards.Values)
        {
            string where = "reward " + r.Id;
            if (!SubFormat.tryRewardItems(r.Items, out var items))
                problem(where + ": items '" + r.Items + "' is not 'type,amount|...'");
            foreach (var (type, amount) in items)
                if (type is < 1 or > 4 || amount <= 0)
                    problem(where + ": " + type + "," + amount + " is not a wallet type 1..4 with an amount");
            checkIds(where, r.Products);
            if (items.Count == 0 && r.Products == "")
                problem(where + ": grants nothing");
        }

        // Looks up 0 like any other id, so a caller for which 0 means no reward has to filter it
        // out first, as the loop over the orders does.
        void rewardRef(string where, int id)
        {
            if (!Tables.Rewards.ContainsKey(id))
                problem(where + ": reward " + id + " does not exist");
        }
        foreach (LevelExpRow l in Tables.LevelExps.Values)
            rewardRef("level " + l.Level, l.RewardID);
        foreach (OrderRow o in Tables.Orders)
            if (o.RewardID != 0)
                rewardRef("order " + o.Id, o.RewardID);
        foreach (StoreRow s in Tables.StoreOffers.Values)
        {
            rewardRef("gem pack " + s.Id, s.RewardId);
            // A missing reward was just reported by rewardRef, so the lookup guards against a
            // second message. Items that do not parse count as granting no gems.
            if (Tables.Rewards.TryGetValue(s.RewardId, out RewardRow? r)
                && !(SubFormat.tryRewardItems(r.Items, out var it) && it.Any(i => i.type == 2)))
                problem("gem pack " + s.Id + ": its reward grants no gems");
        }
        foreach (EnergyStoreRow e in Tables.EnergyOffers.Values)
        {
            rewardRef("energy offer " + e.Id, e.RewardId);
            if (e.Price <= 0)
                problem("energy offer " + e.Id + ": price must be above 0");
        }
        // Slots up to BagSlotStart need a row but may cost 0, and later ones need a price. With a
        // start of 6 and a maximum of 8, slots 1 to 8 must have rows and slots 7 and 8 a price
        // above 0.
        for (int slot = 1; slot <= Constants.BagSlotMax; slot++)
            if (!Tables.BagSlotPrices.TryGetValue(slot, out BagSlotPriceRow? b))
                problem("bag slot " + slot + " has no price row");
            else if (slot > Constants.BagSlotStart && b.Price <= 0)
                problem("bag slot " + slot + " is free");
        assertClean("rewards and store");
    }

    [Fact]
    public void Levels_run_from_1_without_gaps()
    {
        int top = maxLevel;
        if (top < 30)
            problem("the top level is " + top + ", fewer than 30");
        // Walks the numbers and not the rows, so gaps show: levels 1, 2 and 4 give a top of 4, and
        // 3 is reported. The table key and the row's own Level must agree as well.
        for (int lv = 1; lv <= top; lv++)
            if (!Tables.LevelExps.TryGetValue(lv, out LevelExpRow? row))
                problem("level " + lv + " has no row");
            else if (row.Level != lv || row.Exp <= 0)
                problem("level row " + lv + ": level " + row.Level + ", exp " + row.Exp);
        assertClean("levels");
    }

    /// <summary>
    /// Only map 1, the start board, is checked. It must also hold an open item with creatorIDs, or
    /// a new player would have nothing to produce items with.
    /// </summary>
    [Fact]
    public void Start_board_fits_the_grid_and_names_real_items()
    {
        var rows = Tables.MapRows.Where(m => m.Map == 1).ToList();
        if (rows.Count == 0)
            problem("map 1 has no rows");
        var seenRows = new HashSet<int>();
        bool openGenerator = false;
        foreach (MapRow m in rows)
        {
            if (m.Row is < 0 or >= GlobalData.TILEROW)
                problem("map row id " + m.Id + ": row " + m.Row + " is outside 0.." + (GlobalData.TILEROW - 1));
            if (!seenRows.Add(m.Row))
                problem("map 1 row " + m.Row + " is given twice");
            for (int c = 0; c < GlobalData.TILECOL; c++)
            {
                string cell = m.GetCol(c);
                string where = "map 1 cell (" + m.Row + "," + c + ") '" + cell + "'";
                if (!SubFormat.tryCell(cell, out int id, out int state, out int unlockLv))
                {
                    problem(where + ": not 'id,state[,unlockLv]'");
                    continue;
                }
                // Id 0 is an empty cell, so its state and unlock level are not looked at.
                if (id == 0)
                    continue;
                if (!Tables.Items.TryGetValue(id, out ItemRow? p))
                    problem(where + ": product does not exist");
                else if ((ItemState)state == ItemState.Open && p.CreatorIDs != "")
                    openGenerator = true;
                if (state is < 1 or > 4)
                    problem(where + ": state is not a ProductState");
                // An unlock level of 0 means none and suits any state. Above 0 it needs a Box cell
                // and may not exceed the top player level, since no player could reach it.
                if (unlockLv < 0 || unlockLv > maxLevel || (unlockLv > 0 && (ItemState)state != ItemState.Box))
                    problem(where + ": unlock level only suits a Box, within the player levels");
            }
        }
        if (!openGenerator)
            problem("map 1 has no open generator");
        assertClean("start board");
    }

    [Fact]
    public void Scripted_orders_cover_the_first_days()
    {
        int maxDay = Tables.Orders.Select(o => o.Day).DefaultIfEmpty(0).Max();
        if (maxDay < 10)
            problem("only " + maxDay + " scripted days");
        for (int d = 1; d <= maxDay; d++)
            if (!Tables.Orders.Any(o => o.Day == d))
                problem("scripted day " + d + " has no order");
        // Every scripted order is judged as for a level 1 player, whatever its day. That is the
        // strictest case: no level reward has been claimed yet, and producibleLines only grows
        // with the level.
        HashSet<int> lines = producibleLines(1);
        foreach (OrderRow o in Tables.Orders)
        {
            string where = "order " + o.Id + " (day " + o.Day + ")";
            checkOrderItems(where, o.Products, lines);
            if (o.RoleId < 1 || o.RoleId > Constants.RoleCount)
                problem(where + ": role " + o.RoleId + " is outside 1.." + Constants.RoleCount);
        }
        // Random days take over where the scripted ones end. With scripts up to day 10 and
        // orderDays up to day 12, days 11 and 12 each need a row with roleCount above 0.
        int maxRandom = Tables.OrderDays.Values.Select(d => d.Day).DefaultIfEmpty(0).Max();
        for (int d = maxDay + 1; d <= maxRandom; d++)
            if (!Tables.OrderDays.Values.Any(r => r.Day == d && r.RoleCount > 0))
                problem("random day " + d + " has no orderDays row with roleCount > 0");
        if (maxRandom <= maxDay)
            problem("orderDays ends at day " + maxRandom + ", not after the scripted days");
        assertClean("scripted orders");
    }

    /// <summary>
    /// Shared by scripted and random orders. A product may be asked for if it sells for more than
    /// 0, is no generator, carries no wallet reward and belongs to one of the given lines. Callers
    /// pass the lines from producibleLines for the player level in question.
    /// </summary>
    void checkOrderItems(string where, string products, HashSet<int> lines)
    {
        checkIds(where, products, allowEmpty: false);
        foreach (int id in ids(products))
        {
            if (!Tables.Items.TryGetValue(id, out ItemRow? p))
                continue;
            if (p.SellPrice <= 0 || p.CreatorIDs != "" || p.ItemReward != "")
                problem(where + ": asks for " + id + " (" + p.Name + "), which is no tradeable item");
            // The order board drops orders for lines the player cannot produce yet.
            if (!lines.Contains(p.ProductLineID))
                problem(where + ": asks for " + id + " (" + p.Name + ") before its line can be produced");
        }
    }

    /// <summary>
    /// Tries each combination of player level, level offset and role that the bands allow, so a row
    /// missing for a rare combination is found here and not in play.
    /// </summary>
    [Fact]
    public void Random_orders_cover_every_reachable_customer_level()
    {
        int top = maxLevel;
        for (int lv = 1; lv <= top; lv++)
            if (!Tables.OrderRoles.Any(r => r.LevelMin <= lv && lv <= r.LevelMax))
                problem("player level " + lv + " is in no orderRoles band");
        int maxRoleLv = Tables.OrderRoleItems.Select(r => r.RoleLv).DefaultIfEmpty(0).Max();
        foreach (OrderRoleRow band in Tables.OrderRoles)
        {
            if (!SubFormat.tryBarPair(band.RoleLvRange, out int lo, out int hi) || lo > hi)
            {
                problem("orderRoles " + band.Id + ": roleLvRange '" + band.RoleLvRange + "' is not 'min|max'");
                continue;
            }
            // Cut to the levels that exist, so a band reaching past the top level is not checked
            // for players who cannot occur.
            for (int player = Math.Max(1, band.LevelMin); player <= Math.Min(band.LevelMax, top); player++)
            {
                HashSet<int> lines = producibleLines(player);
                for (int off = lo; off <= hi; off++)
                {
                    // The customer level is the player level plus an offset, held within the
                    // levels the table has: player 2 with offset -3 gives -1, which becomes 1. The
                    // inner Max keeps the upper bound at 1 or more, since Math.Clamp throws when
                    // the minimum exceeds the maximum, as it would with an empty table.
                    int roleLv = Math.Clamp(player + off, 1, Math.Max(1, maxRoleLv));
                    for (int role = 1; role <= Constants.RoleCount; role++)
                    {
                        OrderRoleItemsRow? row = Tables.OrderRoleItems
                            .FirstOrDefault(r => r.RoleId == role && r.RoleLv == roleLv);
                        if (row == null)
                            problem("no orderRolesProducts row for role " + role + " level " + roleLv);
                        else
                            checkOrderItems("orderRolesProducts " + row.Id + " (role " + role + " lv " + roleLv
                                + ", player lv " + player + ")", row.Products, lines);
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
        // May hold the same id twice and ids that are no generators. Both are harmless, as the
        // result is a set and an item without generator ids adds nothing.
        var owned = new List<int>();
        foreach (MapRow m in Tables.MapRows.Where(m => m.Map == 1))
            for (int c = 0; c < GlobalData.TILECOL; c++)
                if (SubFormat.tryCell(m.GetCol(c), out int id, out int state, out _) && id != 0 && (ItemState)state == ItemState.Open)
                    owned.Add(id);
        // Strictly below the player's level: a level 3 player has the rewards of levels 1 and 2,
        // and that of level 3 comes with reaching level 4.
        foreach (LevelExpRow l in Tables.LevelExps.Values.Where(l => l.Level < playerLevel))
            if (Tables.Rewards.TryGetValue(l.RewardID, out RewardRow? r))
                owned.AddRange(ids(r.Products));
        var lines = new HashSet<int>();
        foreach (int id in owned)
        {
            if (!Tables.Items.TryGetValue(id, out ItemRow? p))
                continue;
            // The later generators count only when the item has none now, so such an item is taken
            // as the generator it will become.
            string gens = p.CreatorIDs != "" ? p.CreatorIDs : p.WillCreatorIDs;
            foreach (int g in ids(gens))
                if (Tables.Generators.TryGetValue(g, out GeneratorRow? gen)
                    && SubFormat.tryBorn(gen.Products, out var born))
                    foreach (var b in born)
                        if (Tables.Items.TryGetValue(b.id, out ItemRow? made))
                            lines.Add(made.ProductLineID);
        }
        return lines;
    }

    [Fact]
    public void Every_item_can_be_obtained()
    {
        var reach = new HashSet<int>();
        var queue = new Queue<int>();
        // reach.Add is true only the first time, so each id is queued once and the walk ends even
        // when items lead back to each other. Ids of 0 or below and unknown ids are dropped, so
        // callers can pass unset references as they are.
        void add(int id)
        {
            if (id > 0 && productExists(id) && reach.Add(id))
                queue.Enqueue(id);
        }
        // The state is ignored: a boxed or locked cell counts as a source as much as an open one.
        foreach (MapRow m in Tables.MapRows.Where(m => m.Map == 1))
            for (int c = 0; c < GlobalData.TILECOL; c++)
                if (SubFormat.tryCell(m.GetCol(c), out int id, out _, out _))
                    add(id);
        // Gem pack rewards are not among the sources, so a product that only a gem pack grants is
        // reported as unobtainable.
        var grantedRewards = Tables.LevelExps.Values.Select(l => l.RewardID)
            .Concat(Tables.Orders.Select(o => o.RewardID))
            .Concat(Tables.EnergyOffers.Values.Select(e => e.RewardId));
        foreach (int rid in grantedRewards)
            if (Tables.Rewards.TryGetValue(rid, out RewardRow? r))
                foreach (int id in ids(r.Products))
                    add(id);

        while (queue.Count > 0)
        {
            ItemRow p = Tables.Items[queue.Dequeue()];
            // Merging gives the next entry of the line's list; the last entry leads nowhere
            // further.
            if (Tables.Lines.TryGetValue(p.ProductLineID, out LineRow? line))
            {
                int[] chain = ids(line.Products);
                int at = Array.IndexOf(chain, p.Id);
                if (at >= 0 && at + 1 < chain.Length)
                    add(chain[at + 1]);
            }
            foreach (int g in ids(p.CreatorIDs))
                if (Tables.Generators.TryGetValue(g, out GeneratorRow? gen))
                {
                    // Entries of weight 0 are not followed, as they are never drawn.
                    if (SubFormat.tryBorn(gen.Products, out var born))
                        foreach (var b in born.Where(b => b.weight > 0))
                            add(b.id);
                    if ((GeneratorKind)gen.Type == GeneratorKind.Box)
                        add(gen.DestroyToProduct);
                }
            add(p.MergeCreate);
            add(p.BubbleBecomeProduct);
            if (SubFormat.tryBarPair(p.BubbleCreate, out int bubble, out _))
                add(bubble);
        }
        foreach (ItemRow p in Tables.Items.Values)
            if (!reach.Contains(p.Id))
                problem("product " + p.Id + " (" + p.Name + ") can never be obtained: no generator, reward, map cell or merge brings it");
        assertClean("reachability");
    }

    [Fact]
    public void Restoration_sites_are_complete()
    {
        int sites = Tables.Sites.Count;
        if (sites < 5)
            problem("only " + sites + " restoration sites");
        // Uses the row count as the highest id, so ids must run from 1 without gaps: five rows
        // with ids 1, 2, 3, 4 and 6 report site 5 as missing.
        for (int id = 1; id <= sites; id++)
        {
            if (!Tables.Sites.TryGetValue(id, out SiteRow? a))
            {
                problem("site " + id + " is missing (site ids must run from 1)");
                continue;
            }
            string where = "site " + id + " (" + a.Name + ")";
            if (a.AncientId != id)
                problem(where + ": ancientId " + a.AncientId + " differs from its key");
            var steps = Tables.SiteSteps.Where(s => s.AncientId == id).ToList();
            if (steps.Count == 0)
                problem(where + ": no steps");
            if (steps.Sum(s => s.Percent) != 100)
                problem(where + ": percents add up to " + steps.Sum(s => s.Percent) + ", not 100");
            foreach (var dup in steps.GroupBy(s => s.Step).Where(g => g.Count() > 1))
                problem(where + ": step " + dup.Key + " is given twice");
            for (int g = 1; g <= a.MaxGroup; g++)
                if (!steps.Any(s => s.Group == g))
                    problem(where + ": group " + g + " has no steps");
            foreach (SiteStepRow s in steps)
            {
                if (s.Group < 1 || s.Group > a.MaxGroup)
                    problem(where + " step " + s.Step + ": group " + s.Group + " is outside 1.." + a.MaxGroup);
                bool last = s.Group == a.MaxGroup;
                // Groups open one after another, and the last opens none: with a MaxGroup of 3,
                // steps of group 1 need nextGroup 2, those of group 2 need 3, and those of group 3
                // need 0 or less.
                if (last ? s.NextGroup > 0 : s.NextGroup != s.Group + 1)
                    problem(where + " step " + s.Step + ": nextGroup " + s.NextGroup + " does not open the following group");
                if (s.CostGold <= 0 || s.Exp <= 0 || s.Percent <= 0)
                    problem(where + " step " + s.Step + ": cost, exp and percent must be above 0");
            }
        }
        if (!Tables.SiteSteps.Any(s => s.AncientId == 1 && s.Group == 1))
            problem("site 1 has no first group, so the first build cost is unknown");
        assertClean("restoration");
    }

    [Fact]
    public void Tutorial_lessons_are_numbered_from_1_and_point_at_real_items()
    {
        // Sorted, so that position i must hold id i + 1: ids 1, 2 and 4 fail at 4. The message
        // prints the whole list, so the loop stops at the first mismatch.
        var regular = Tables.Lessons.Values.Where(t => t.Type is 1 or 2).Select(t => t.Id).OrderBy(i => i).ToList();
        for (int i = 0; i < regular.Count; i++)
            if (regular[i] != i + 1)
            {
                problem("regular lessons must be numbered 1.." + regular.Count + " without gaps, found " + string.Join(",", regular));
                break;
            }
        if (regular.Count == 0)
            problem("no regular lessons");
        foreach (LessonRow t in Tables.Lessons.Values)
        {
            string where = "lesson " + t.Id;
            if (string.IsNullOrWhiteSpace(t.Msg))
                problem(where + ": no message");
            // The lesson's item decides where it must finish. A tap lesson stays on its generator,
            // so targetId equals paramId, while a merge lesson ends on the next product of the
            // line, as nextInLine gives it.
            if ((LessonType)t.Type is LessonType.DragToMerge or LessonType.TapTap)
            {
                if (!Tables.Items.TryGetValue(t.ParamId, out ItemRow? p))
                    problem(where + ": paramId " + t.ParamId + " is no product");
                else if ((LessonType)t.Type == LessonType.TapTap && (p.CreatorIDs == "" || t.TargetId != p.Id))
                    problem(where + ": a tap lesson must point at a generator and finish on it");
                else if ((LessonType)t.Type == LessonType.DragToMerge && t.TargetId != nextInLine(p))
                    problem(where + ": a merge lesson on " + p.Id + " must finish on " + nextInLine(p) + ", not " + t.TargetId);
            }
            else if (!SpecialLessonTypes.Contains((LessonType)t.Type))
                problem(where + ": type " + t.Type + " is no lesson type");
            else if (t.Id == regular.Count + 1)
                problem(where + ": a special lesson right after the last regular one would be taken as the next regular lesson");
        }
        foreach (LessonType tp in SpecialLessonTypes)
            if (!Tables.Lessons.Values.Any(t => t.Type == (int)tp))
                problem("no lesson of special type " + tp);
        assertClean("tutorial");
    }

    /// <summary>
    /// Returns 0 when the line is unknown, the item is not in its list or it is the last one, so
    /// there is nothing to merge into.
    /// </summary>
    static int nextInLine(ItemRow p)
    {
        if (!Tables.Lines.TryGetValue(p.ProductLineID, out LineRow? line))
            return 0;
        int[] chain = ids(line.Products);
        int at = Array.IndexOf(chain, p.Id);
        return at >= 0 && at + 1 < chain.Length ? chain[at + 1] : 0;
    }

    [Fact]
    public void Every_picture_is_in_the_manifest_and_the_icon_set()
    {
        // Manifest keys built from the tables, so a new item, role, site or line kind asks for its
        // picture without a change here.
        var needed = new List<string>();
        needed.AddRange(Tables.Items.Keys.Select(id => "Textures/ProductIcon/" + id));
        needed.AddRange(new[] { "Gold", "Gems", "Star", "Energy" }.Select(n => "Textures/ItemsIcon/" + n));
        needed.AddRange(Enumerable.Range(1, Constants.RoleCount).Select(r => "Textures/RoleHead/role" + r));
        needed.AddRange(Tables.Sites.Keys.Select(id => "Textures/RoomIcon/room" + id));
        // Several lines can share a type, so Distinct asks for each kind's pictures once. Types
        // that are no line kind are left to the product line check.
        foreach (int type in Tables.Lines.Values.Select(l => l.Type).Distinct())
            if (IsLineKind(type))
            {
                string name = ((LineKind)type).ToString();
                needed.Add("Textures/ProductLineIcon/" + name);
                needed.Add("Textures/ProductLineIcon/" + name + "2");
            }
        foreach (string key in needed)
            if (!_fx.manifest.TryGetValue(key, out string? icon) || icon == "")
                problem(key + " has no icon in the texture manifest");
        // Skipped when the fixture has no icon set. It goes through the whole manifest, not only
        // the needed keys, and passes over empty icons, which the loop above reports where a
        // picture is required.
        if (_fx.iconNames != null)
            foreach (var (key, icon) in _fx.manifest)
                if (icon != "" && !_fx.iconNames.Contains(icon))
                    problem(key + ": icon '" + icon + "' is not in the icon set " + _fx.iconSetPath);

        // Within a line every level needs its own picture, or two levels look alike on the board.
        foreach (LineRow line in Tables.Lines.Values)
            foreach (var same in ids(line.Products).GroupBy(id => _fx.looks.GetValueOrDefault("Textures/ProductIcon/" + id, "")).Where(g => g.Key != "" && g.Count() > 1))
                problem("line " + line.Id + ": " + string.Join(", ", same) + " share the icon '" + same.Key + "'");
        assertClean("textures");
    }
}
