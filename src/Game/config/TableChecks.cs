/*
 * Vets config tables in two passes and reports the first fault as text. Rows picks a check by the
 * table's type and tests each row's numbers and text lists; References picks by asset path and
 * looks ids up in the static Tables, so those must be filled first. Both walk rows through Each,
 * whose checks throw a private RowFault; Each puts the row's name in front, and the two entry
 * points turn the exception into their return value. Tables.CheckReferences uses Targets to learn
 * which downloads to drop when a packaged table names an id that is gone.
 */
using System.Globalization;
using Game.Model;
using Game.Shell;

namespace Game.Config;

/// <summary>
/// What a downloaded table may hold beyond its shape: every number within the range the game can play with
/// (no negative cost, a board row inside the grid, a known kind), the small text lists well formed, and every
/// id it names present in the table that holds it. The packaged tables pass; a download that does not is
/// refused whole. <see cref="Rows"/> looks at one table alone (at download and at load); <see cref="References"/>
/// needs the others and runs once all are loaded.
/// </summary>
public static class TableChecks
{
    /// <summary>Largest price, cost, reward amount or experience taken: sums of a few stay far from overflow.</summary>
    public const int MaxAmount = 100_000_000;

    /// <summary>Longest wait in seconds taken (thirty days).</summary>
    public const int MaxSeconds = 30 * 24 * 3600;

    /// <summary>Largest count (items per tap, capacity, orders per day) taken.</summary>
    public const int MaxCount = 1000;

    /// <summary>The first fault of the table at <paramref name="path"/> on its own, or null.</summary>
    public static string? Rows(string path, object table)
    {
        // Checks signal a fault by throwing, which ends the walk at the first one. Just RowFault
        // is turned into a result here; another exception type passes through to the caller.
        try
        {
            // The type of the collection, row type included, selects the check. A table of a type
            // with no case gets null, just like one that passed, so a new table needs its own case
            // to be checked at all.
            switch (table)
            {
                case OrderedDictionary<int, ItemRow> items: Items(items); break;
                // The finite test must stand beside the comparisons: NaN is neither below 0 nor
                // above 10,000, so the two comparisons alone would let it through. The invariant
                // culture keeps the decimal point in the message the same on every machine.
                case OrderedDictionary<int, StoreRow> offers: Each(offers.Values, o => "offer " + o.Id, o => { NotNegative(o.RewardId, "rewardId"); if (!float.IsFinite(o.Usd) || o.Usd < 0 || o.Usd > 10_000) throw Fault("usd " + o.Usd.ToString(CultureInfo.InvariantCulture) + " is not a price"); }); break;
                case OrderedDictionary<int, EnergyStoreRow> offers: Each(offers.Values, o => "offer " + o.Id, o => { NotNegative(o.RewardId, "rewardId"); Amount(o.Price, "price"); }); break;
                case OrderedDictionary<int, LevelExpRow> levels: Levels(levels); break;
                case OrderedDictionary<int, BagSlotPriceRow> slots: Each(slots.Values, s => "slot " + s.Id, s => { Range(s.Id, 1, MaxCount, "id"); Amount(s.Price, "price"); }); break;
                case List<MapRow> map: Map(map); break;
                case OrderedDictionary<int, SiteRow> sites: Each(sites.Values, s => "site " + s.AncientId, s => { Range(s.AncientId, 1, MaxCount, "ancientId"); Range(s.MaxGroup, 1, MaxCount, "maxGroup"); Range(s.MaxStep, 0, MaxCount, "maxStep"); }); break;
                case List<SiteStepRow> steps: Steps(steps); break;
                case OrderedDictionary<int, OrderDayRow> days: Each(days.Values, d => "row " + d.Id, d => { Range(d.Day, 1, int.MaxValue, "day"); Range(d.RoleCount, 0, MaxCount, "roleCount"); }); break;
                // An empty products list is fine for a reward (minimum 0), while the order tables
                // below ask for at least one id.
                case OrderedDictionary<int, RewardRow> rewards: Each(rewards.Values, r => "reward " + r.Id, r => { RewardItems(r.Items, "items"); Ids(r.Products, "products", 0, MaxCount); }); break;
                case OrderedDictionary<int, GeneratorRow> generators: Each(generators.Values, g => "generator " + g.Id, Generator); break;
                case List<OrderRoleRow> roles: Each(roles, r => "row " + r.Id, Role); break;
                case List<OrderRow> orders: Each(orders, o => "order " + o.Id, o => { Range(o.Day, 1, int.MaxValue, "day"); Range(o.RoleId, 1, MaxCount, "roleId"); Range(o.RoleLv, 0, MaxCount, "roleLv"); Ids(o.Products, "products", 1, 100); NotNegative(o.RewardID, "rewardID"); }); break;
                case List<OrderRoleItemsRow> rows: Each(rows, r => "row " + r.Id, r => { Range(r.RoleId, 1, MaxCount, "roleId"); Range(r.RoleLv, 0, MaxCount, "roleLv"); Ids(r.Products, "products", 1, MaxCount); }); break;
                case OrderedDictionary<int, LessonRow> lessons: Each(lessons.Values, l => "lesson " + l.Id, Lesson); break;
                case OrderedDictionary<int, LineRow> lines: Each(lines.Values, l => "line " + l.Id, l => { OneOf(l.Type, LineTypes, "type"); Ids(l.Products, "products", 1, MaxCount); }); break;
            }
            return null;
        }
        catch (RowFault f)
        {
            return f.Message;
        }
    }

    /// <summary>The tables whose ids the table at <paramref name="path"/> names.</summary>
    public static IReadOnlyList<string> Targets(string path) => path switch
    {
        "Json/cfbt_product" => new[] { "Json/cfbt_productLine", "Json/cfbt_productCreator", "Json/cfbt_product" },
        "Json/cfbt_productLine" or "Json/cfbt_productCreator" or "Json/cfbt_map" or "Json/cfbt_reward"
            or "Json/cfbt_order" or "Json/cfbt_orderRolesProducts" => new[] { "Json/cfbt_product" },
        "Json/cfbt_levelExp" or "Json/cfbt_stores" or "Json/cfbt_storesEnergy" => new[] { "Json/cfbt_reward" },
        "Json/cf_ancient_step" => new[] { "Json/cf_ancients" },
        "Json/cf_ancients" => new[] { "Json/cf_ancient_step" },
        _ => Array.Empty<string>(),
    };

    /// <summary>
    /// The first id that the table at <paramref name="path"/> names and the loaded tables lack, or null.
    /// Run once every table is loaded, since tables name each other in both directions.
    /// </summary>
    public static string? References(string path)
    {
        try
        {
            // A path with no case names no ids and yields null. Keep these cases in step with
            // Targets: a lookup into another table added here needs that table listed there, or
            // CheckReferences cannot tell which download took the id away.
            switch (path)
            {
                case "Json/cfbt_product":
                    Each(Tables.Items.Values, i => "item " + i.Id, i =>
                    {
                        // The line is mandatory, as Rows already demands an id of at least 1,
                        // whereas mergeCreate and bubbleBecomeProduct below may be 0 for none.
                        Exists(Tables.Lines, i.ProductLineID, "productLineID");
                        foreach (int g in Utils.StrSplit2Int(i.CreatorIDs, '|')) Exists(Tables.Generators, g, "creatorIDs");
                        foreach (int g in Utils.StrSplit2Int(i.WillCreatorIDs, '|')) Exists(Tables.Generators, g, "willCreatorIDs");
                        ItemOrNone(i.MergeCreate, "mergeCreate");
                        ItemOrNone(i.BubbleBecomeProduct, "bubbleBecomeProduct");
                        // Only the first number of the pair is an item id; the second is the
                        // chance, which Rows has already held to 0..100.
                        if (i.BubbleCreate.Length > 0) ItemOrNone(Utils.StrSplit2Int(i.BubbleCreate, '|')[0], "bubbleCreate");
                    });
                    break;
                case "Json/cfbt_productLine":
                    Each(Tables.Lines.Values, l => "line " + l.Id, l =>
                    {
                        foreach (int id in Utils.StrSplit2Int(l.Products, '|'))
                        {
                            ItemOrNone(id, "products");
                            if (Tables.Items[id].ProductLineID != l.Id) throw Fault("products: item " + id + " belongs to line " + Tables.Items[id].ProductLineID);
                        }
                    });
                    break;
                case "Json/cfbt_productCreator":
                    Each(Tables.Generators.Values, g => "generator " + g.Id, g =>
                    {
                        // Each entry reads "id,state,weight" and only the id points to another
                        // table. Taking element 0 relies on Rows having refused entries without
                        // exactly three numbers.
                        foreach (string born in g.Products.Split('|')) ItemOrNone(Utils.StrSplit2Int(born, ',')[0], "products");
                        ItemOrNone(g.DestroyToProduct, "destroyToProduct");
                    });
                    break;
                case "Json/cfbt_map":
                    Each(Tables.MapRows, r => "row " + r.Id, r =>
                    {
                        // Empty cells are skipped, and a cell whose id is 0 names no item, so
                        // neither is looked up.
                        for (int c = 0; c < GlobalData.TILECOL; c++)
                            if (r.GetCol(c).Length > 0) ItemOrNone(Utils.StrSplit2Int(r.GetCol(c), ',')[0], "col" + c);
                    });
                    break;
                case "Json/cfbt_reward":
                    Each(Tables.Rewards.Values, r => "reward " + r.Id, r => { foreach (int id in Utils.StrSplit2Int(r.Products, '|')) ItemOrNone(id, "products"); });
                    break;
                case "Json/cfbt_levelExp":
                    Each(Tables.LevelExps.Values, l => "level " + l.Id, l => RewardOrNone(l.RewardID, "rewardID"));
                    break;
                case "Json/cfbt_stores":
                    // Offers with another showType may carry a rewardId that no reward row has;
                    // only type 1 is held to it.
                    Each(Tables.StoreOffers.Values, o => "offer " + o.Id, o => { if (o.ShowType == 1) Exists(Tables.Rewards, o.RewardId, "rewardId"); });
                    break;
                case "Json/cfbt_storesEnergy":
                    Each(Tables.EnergyOffers.Values, o => "offer " + o.Id, o => Exists(Tables.Rewards, o.RewardId, "rewardId"));
                    break;
                case "Json/cf_ancient_step":
                    Each(Tables.SiteSteps, s => "step " + s.Id, s =>
                    {
                        // Must come before the lookup of the site below, which would otherwise
                        // throw an exception that is not caught here.
                        Exists(Tables.Sites, s.AncientId, "ancientId");
                        int groups = Tables.Sites[s.AncientId].MaxGroup;
                        // Rows could only hold groups to a general maximum; here the site's own
                        // maxGroup is known. With maxGroup 3, a step in group 4 is refused, while
                        // nextGroup may be 0 to 3.
                        Range(s.Group, 1, groups, "group");
                        Range(s.NextGroup, 0, groups, "nextGroup");
                    });
                    break;
                case "Json/cf_ancients":
                    Each(Tables.Sites.Values, s => "site " + s.AncientId, s =>
                    {
                        // Groups must run without gaps: with maxGroup 3 and steps in groups 1 and
                        // 3 only, the fault reads "group 2 has no step". This is the reverse of
                        // the step table's check, so the two tables have to fit each other.
                        for (int g = 1; g <= s.MaxGroup; g++)
                            if (!Tables.SiteSteps.Any(st => st.AncientId == s.AncientId && st.Group == g)) throw Fault("group " + g + " has no step");
                    });
                    break;
                case "Json/cfbt_order":
                    Each(Tables.Orders, o => "order " + o.Id, o =>
                    {
                        foreach (int id in Utils.StrSplit2Int(o.Products, '|')) ItemOrNone(id, "products");
                        // The upper bound comes from the constants, and the test is left out while
                        // RoleCount is 0 or less, since no role id could then pass.
                        if (Constants.RoleCount > 0) Range(o.RoleId, 1, Constants.RoleCount, "roleId");
                    });
                    break;
                case "Json/cfbt_orderRolesProducts":
                    Each(Tables.OrderRoleItems, r => "row " + r.Id, r =>
                    {
                        foreach (int id in Utils.StrSplit2Int(r.Products, '|')) ItemOrNone(id, "products");
                        if (Constants.RoleCount > 0) Range(r.RoleId, 1, Constants.RoleCount, "roleId");
                    });
                    break;
            }
            return null;
        }
        catch (RowFault f)
        {
            return f.Message;
        }
    }

    // ---- the tables ----

    static void Items(OrderedDictionary<int, ItemRow> items) => Each(items.Values, i => "item " + i.Id, i =>
    {
        // Ids start at 1 because 0 stands for "no item" wherever ItemOrNone is used.
        Range(i.Id, 1, int.MaxValue, "id");
        Range(i.ProductLineID, 1, int.MaxValue, "productLineID");
        Range(i.Level, 1, MaxCount, "level");
        Ids(i.WillCreatorIDs, "willCreatorIDs", 0, MaxCount);
        Ids(i.CreatorIDs, "creatorIDs", 0, 2);
        NotNegative(i.MergeCreate, "mergeCreate");
        if (i.BubbleCreate.Length > 0)
        {
            // Exactly two numbers are asked for, so both can be indexed without a length test:
            // "1203|30" gives id 1203 and chance 30.
            int[] pair = Ints(i.BubbleCreate, '|', "bubbleCreate", 2, 2);
            NotNegative(pair[0], "bubbleCreate id");
            Range(pair[1], 0, 100, "bubbleCreate chance");
        }
        Range(i.BubbleCD, 0, MaxSeconds, "bubbleCD");
        Amount(i.BubbleCost, "bubbleCost");
        NotNegative(i.BubbleBecomeProduct, "bubbleBecomeProduct");
        Amount(i.UncoverCost, "uncoverCost");
        if (i.ItemReward.Length > 0)
        {
            int[] pair = Ints(i.ItemReward, '|', "itemReward", 2, 2);
            // Goods.INVALID is a defined member of the enum, so it has to be named here to be
            // refused.
            Known<Goods>(pair[0], "itemReward type", Goods.INVALID);
            Amount(pair[1], "itemReward amount");
        }
        Amount(i.SellPrice, "sellPrice");
    });

    static void Levels(OrderedDictionary<int, LevelExpRow> levels)
    {
        Each(levels.Values, l => "level " + l.Id, l =>
        {
            // Rows are keyed by id but looked up by level, so the two must be equal or a lookup
            // would return another level's row.
            if (l.Level != l.Id) throw Fault("level " + l.Level + " under key " + l.Id);
            Range(l.Exp, 1, MaxAmount, "exp");
            NotNegative(l.RewardID, "rewardID");
        });
        // Looked up by the player's level: every level from 1 up must be there.
        for (int lv = 1; lv <= levels.Count; lv++)
            if (!levels.ContainsKey(lv)) throw Fault("level " + lv + " is missing below level " + levels.Keys.Max());
    }

    static void Map(List<MapRow> map)
    {
        // Holds each board and row pair met so far; Add returns false on a repeat. The same row
        // number on two different boards is no clash.
        var seen = new HashSet<(int, int)>();
        Each(map, r => "row " + r.Id, r =>
        {
            Range(r.Map, 1, int.MaxValue, "map");
            Range(r.Row, 0, GlobalData.TILEROW - 1, "row");
            if (!seen.Add((r.Map, r.Row))) throw Fault("board " + r.Map + " row " + r.Row + " is given twice");
            for (int c = 0; c < GlobalData.TILECOL; c++)
            {
                string cell = r.GetCol(c);
                if (cell.Length == 0) continue;
                // A cell is "id,state" or "id,state,unlock level". Two parts are always present,
                // so only the third needs a length test.
                int[] v = Ints(cell, ',', "col" + c, 2, 3);
                NotNegative(v[0], "col" + c + " id");
                // The state matters only where there is an item: "0,99" passes, but with a real id
                // the state must be a member of ItemState.
                if (v[0] != 0) Known<ItemState>(v[1], "col" + c + " state", null);
                if (v.Length > 2) Range(v[2], 0, MaxCount, "col" + c + " unlock level");
            }
        });
        // A board the packaged table lays out must still be there, or a new player starts on an empty one.
        var boards = new HashSet<int>(map.Select(r => r.Map));
        // The table may add boards but not drop any: if the packaged table has boards 1 and 2, a
        // table with rows for board 1 alone is refused.
        foreach (int board in PackagedBoards())
            if (!boards.Contains(board)) throw Fault("board " + board + " has no rows");
    }

    /// <summary>
    /// Collects the board numbers straight from the packaged JSON text and not from Tables.MapRows,
    /// so the result does not depend on what is loaded at the time. Missing text or a root that is
    /// not an array gives an empty set, which demands nothing.
    /// </summary>
    static IEnumerable<int> PackagedBoards()
    {
        var boards = new HashSet<int>();
        try
        {
            string? text = ConfigSource.ReadPackaged("Json/cfbt_map");
            if (text == null) return boards;
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Array) return boards;
            // Entries that are not objects or have no "map" are skipped. A "map" that is not a
            // number makes TryGetInt32 throw InvalidOperationException, which ends the reading;
            // boards added before that still count.
            foreach (var row in doc.RootElement.EnumerateArray())
                if (row.ValueKind == System.Text.Json.JsonValueKind.Object && row.TryGetProperty("map", out var m) && m.TryGetInt32(out int id))
                    boards.Add(id);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            // A broken packaged table asks nothing of the download.
        }
        return boards;
    }

    static void Steps(List<SiteStepRow> steps)
    {
        // The key is site and step, without the group, so step numbers are unique across a whole
        // site: step 1 in group 1 and again in group 2 of one site is a fault.
        var seen = new HashSet<(int, int)>();
        Each(steps, s => "step " + s.Id, s =>
        {
            Range(s.AncientId, 1, MaxCount, "ancientId");
            Range(s.Group, 1, MaxCount, "group");
            Range(s.Step, 1, MaxCount, "step");
            if (!seen.Add((s.AncientId, s.Step))) throw Fault("site " + s.AncientId + " step " + s.Step + " is given twice");
            // 0 is allowed here, unlike for group itself. Whether the group exists at the site is
            // left to References, since the site table may not be loaded yet.
            Range(s.NextGroup, 0, MaxCount, "nextGroup");
            Amount(s.Exp, "exp");
            Amount(s.CostGold, "costGold");
            Range(s.Percent, 0, 100, "percent");
        });
    }

    static void Generator(GeneratorRow g)
    {
        OneOf(g.Type, GeneratorTypes, "type");
        Range(g.StorageCount, 0, MaxCount, "storageCount");
        int weights = 0;
        // Splitting an empty text still gives one empty piece, which Ints refuses for not having
        // three parts, so a generator without products fails here with no test of its own.
        foreach (string born in g.Products.Split('|'))
        {
            int[] v = Ints(born, ',', "products", 3, 3);
            Range(v[0], 1, int.MaxValue, "products id");
            Known<ItemState>(v[1], "products state", null);
            Range(v[2], 0, MaxAmount, "products weight");
            weights += v[2];
        }
        // Single entries may weigh 0 as long as another does not: "5,1,0|6,1,70" has a total of 70
        // and gets past this test, while all zeros leave nothing to draw.
        if (weights <= 0) throw Fault("products: no item has a weight");
        Range(g.ClickPopCount, 0, MaxCount, "clickPopCount");
        Range(g.ClickCostEnergy, 0, MaxCount, "clickCostEnergy");
        Range(g.CreateCD, 0, MaxSeconds, "createCD");
        Range(g.CreateCount, 0, MaxCount, "createCount");
        Range(g.FillCD, 0, MaxSeconds, "fillCD");
        Range(g.FillCount, 0, MaxCount, "fillCount");
        Range(g.BoxCD, 0, MaxSeconds, "boxCD");
        NotNegative(g.DestroyToProduct, "destroyToProduct");
    }

    static void Role(OrderRoleRow r)
    {
        Range(r.LevelMin, 0, int.MaxValue, "levelMin");
        // LevelMin serves as the lower bound, so a reversed span is refused; equal ends make a
        // span of one level.
        Range(r.LevelMax, r.LevelMin, int.MaxValue, "levelMax");
        // Both ends may be negative, down to -MaxCount. "-1|2" passes; "2|-1" fails because the
        // second number has to be at least the first.
        int[] pair = Ints(r.RoleLvRange, '|', "roleLvRange", 2, 2);
        Range(pair[0], -MaxCount, MaxCount, "roleLvRange min");
        Range(pair[1], pair[0], MaxCount, "roleLvRange max");
    }

    static void Lesson(LessonRow l)
    {
        Known<LessonType>(l.Type, "type", LessonType.Invalid);
        NotNegative(l.ParamId, "paramId");
        NotNegative(l.TargetId, "targetId");
        // As with prices, the finite test is what catches NaN, since comparing its absolute value
        // with the limit gives false.
        foreach (float f in new[] { l.MsgPos.X, l.MsgPos.Y, l.HandOffset.X, l.HandOffset.Y, l.HandOffset.Z })
            if (!float.IsFinite(f) || Math.Abs(f) > 100_000) throw Fault("a position of " + f.ToString(CultureInfo.InvariantCulture) + " is off any screen");
    }

    // ---- the small text formats ----

    static void RewardItems(string text, string field)
    {
        // Without this return an empty text would fail, because Split yields one empty piece and
        // Ints wants two numbers in it.
        if (text.Length == 0) return;
        foreach (string pair in text.Split('|'))
        {
            int[] v = Ints(pair, ',', field, 2, 2);
            Known<Goods>(v[0], field + " type", Goods.INVALID);
            Amount(v[1], field + " amount");
        }
    }

    static void Ids(string text, string field, int min, int max)
    {
        // Empty text counts as zero ids so that min decides whether a list may be absent. Ints
        // gets no real upper limit here, which leaves the count to the next line and its clearer
        // message.
        int[] ids = text.Length == 0 ? Array.Empty<int>() : Ints(text, '|', field, 1, int.MaxValue);
        if (ids.Length < min || ids.Length > max) throw Fault(field + " lists " + ids.Length + " ids, " + min + " to " + max + " allowed");
        // Ids in a list start at 1; 0 is no placeholder here. Repeated ids are accepted.
        foreach (int id in ids) Range(id, 1, int.MaxValue, field);
    }

    /// <summary>
    /// Splits text into whole numbers and returns at least min and at most max of them, so callers
    /// may index up to min - 1 untested. An empty piece as in "3||5", a fraction, or a number too
    /// large for int is a fault; blanks around a number are not.
    /// </summary>
    static int[] Ints(string text, char separator, string field, int min, int max)
    {
        string[] pieces = text.Split(separator);
        if (pieces.Length < min || pieces.Length > max) throw Fault(field + " \"" + Short(text) + "\" has " + pieces.Length + " parts");
        var v = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i]))
                throw Fault(field + " \"" + Short(text) + "\" is not a list of whole numbers");
        return v;
    }

    // ---- ranges ----

    static void Range(int v, int min, int max, string field)
    {
        // Both ends are inclusive.
        if (v < min || v > max) throw Fault(field + " " + v + " is outside " + min + ".." + max);
    }

    static void NotNegative(int v, string field) => Range(v, 0, int.MaxValue, field);

    static void Amount(int v, string field) => Range(v, 0, MaxAmount, field);

    /// <summary>
    /// Passing null for invalid switches off the exclusion, as null never matches the pattern.
    /// Enum.IsDefined is given an int, so TEnum must have int as its underlying type, or the call
    /// throws ArgumentException.
    /// </summary>
    static void Known<TEnum>(int v, string field, TEnum? invalid) where TEnum : struct, Enum
    {
        if (!Enum.IsDefined(typeof(TEnum), v) || invalid is TEnum bad && Convert.ToInt32(bad, CultureInfo.InvariantCulture) == v)
            throw Fault(field + " " + v + " is not a known " + typeof(TEnum).Name);
    }

    // The board's line kinds and generator kinds, by number (the board's enums live above the tables).
    static readonly int[] LineTypes = { 10, 100, 101, 102, 103, 200 };
    /// <summary>
    /// A generator type outside this list fails its row, so a new kind needs its number here before
    /// a table can use it.
    /// </summary>
    static readonly int[] GeneratorTypes = { 1, 2, 3 };

    static void OneOf(int v, int[] known, string field)
    {
        if (Array.IndexOf(known, v) < 0) throw Fault(field + " " + v + " is not one of " + string.Join(", ", known));
    }

    static void Exists<T>(OrderedDictionary<int, T> table, int id, string field)
    {
        if (!table.ContainsKey(id)) throw Fault(field + " " + id + " is in no row of its table");
    }

    static void ItemOrNone(int id, string field)
    {
        // An id of 0 means there is no item, so it is not looked up.
        if (id != 0) Exists(Tables.Items, id, field);
    }

    static void RewardOrNone(int id, string field)
    {
        if (id != 0) Exists(Tables.Rewards, id, field);
    }

    /// <summary>
    /// Runs check on each row and puts the row's name before the fault, as in "item 12: level 0 is
    /// outside 1..1000". The name is built only when a row fails, and the first failure ends the
    /// loop.
    /// </summary>
    static void Each<T>(IEnumerable<T> rows, Func<T, string> name, Action<T> check)
    {
        foreach (T row in rows)
        {
            // The filter leaves a fault that already has a name alone, so it is never prefixed
            // twice.
            try { check(row); }
            catch (RowFault f) when (!f.Named) { throw new RowFault(name(row) + ": " + f.Message, true); }
        }
    }

    /// <summary>
    /// Keeps long table text from flooding the message: 40 characters and three dots at most.
    /// </summary>
    static string Short(string s) => s.Length > 40 ? s.Substring(0, 40) + "..." : s;

    /// <summary>
    /// Builds the exception without throwing it; callers write the throw themselves. It starts
    /// unnamed, and faults raised outside Each, such as a missing level or board, stay that way
    /// because they belong to no single row.
    /// </summary>
    static RowFault Fault(string message) => new(message, false);

    sealed class RowFault : Exception
    {
        /// <summary>
        /// True once the message carries its row's name.
        /// </summary>
        public readonly bool Named;
        public RowFault(string message, bool named) : base(message) { Named = named; }
    }
}
