using Game.Shell;

namespace Game.Config;

/// <summary>
/// The static tables. Keyed tables keep the file's member order (the stores list offers that way);
/// list tables keep asset order. Read-only after <see cref="Init"/>.
/// </summary>
public static class Tables
{
    public static OrderedDictionary<int, ItemRow> Items = new();
    public static OrderedDictionary<int, StoreRow> StoreOffers = new();
    public static OrderedDictionary<int, EnergyStoreRow> EnergyOffers = new();
    public static OrderedDictionary<int, LevelExpRow> LevelExps = new();
    public static OrderedDictionary<int, BagSlotPriceRow> BagSlotPrices = new();
    public static List<MapRow> MapRows = new();
    public static OrderedDictionary<int, SiteRow> Sites = new();
    public static List<SiteStepRow> SiteSteps = new();
    public static OrderedDictionary<int, OrderDayRow> OrderDays = new();
    public static OrderedDictionary<int, RewardRow> Rewards = new();
    public static OrderedDictionary<int, GeneratorRow> Generators = new();
    public static List<OrderRoleRow> OrderRoles = new();
    public static List<OrderRow> Orders = new();
    public static List<OrderRoleItemsRow> OrderRoleItems = new();
    public static OrderedDictionary<int, LessonRow> Lessons = new();
    public static OrderedDictionary<int, LineRow> Lines = new();

    // Each table's loader by asset path. The names after the path are the members every row of a download must carry.
    static readonly OrderedDictionary<string, Func<object>> Loaders = new()
    {
        ["Json/cfbt_product"] = () => ConfigJson.LoadKeyed<ItemRow>("Json/cfbt_product", "id", "id", "productLineID", "level"),
        ["Json/cfbt_stores"] = () => ConfigJson.LoadKeyed<StoreRow>("Json/cfbt_stores", "id", "id", "showType", "rewardId"),
        ["Json/cfbt_storesEnergy"] = () => ConfigJson.LoadKeyed<EnergyStoreRow>("Json/cfbt_storesEnergy", "id", "id", "rewardId", "price"),
        ["Json/cfbt_levelExp"] = () => ConfigJson.LoadKeyed<LevelExpRow>("Json/cfbt_levelExp", "id", "id", "level", "exp"),
        ["Json/cfbt_bagSlotPrice"] = () => ConfigJson.LoadKeyed<BagSlotPriceRow>("Json/cfbt_bagSlotPrice", "id", "id", "price"),
        ["Json/cfbt_map"] = () => ConfigJson.LoadList<MapRow>("Json/cfbt_map", "id", "map", "row"),
        ["Json/cf_ancients"] = () => ConfigJson.LoadKeyed<SiteRow>("Json/cf_ancients", "ancientId", "ancientId", "maxGroup"),
        ["Json/cf_ancient_step"] = () => ConfigJson.LoadList<SiteStepRow>("Json/cf_ancient_step", "id", "ancientId", "group", "step"),
        ["Json/cfbt_orderDays"] = () => ConfigJson.LoadKeyed<OrderDayRow>("Json/cfbt_orderDays", "id", "id", "day", "roleCount"),
        ["Json/cfbt_reward"] = () => ConfigJson.LoadKeyed<RewardRow>("Json/cfbt_reward", "id", "id"),
        ["Json/cfbt_productCreator"] = () => ConfigJson.LoadKeyed<GeneratorRow>("Json/cfbt_productCreator", "id", "id", "type", "products"),
        ["Json/cfbt_orderRoles"] = () => ConfigJson.LoadList<OrderRoleRow>("Json/cfbt_orderRoles", "id", "levelMin", "levelMax", "roleLvRange"),
        ["Json/cfbt_order"] = () => ConfigJson.LoadList<OrderRow>("Json/cfbt_order", "id", "day", "products"),
        ["Json/cfbt_orderRolesProducts"] = () => ConfigJson.LoadList<OrderRoleItemsRow>("Json/cfbt_orderRolesProducts", "id", "roleId", "roleLv", "products"),
        ["Json/cf_teacher"] = () => ConfigJson.LoadKeyed<LessonRow>("Json/cf_teacher", "id", "id", "type"),
        ["Json/cfbt_productLine"] = () => ConfigJson.LoadKeyed<LineRow>("Json/cfbt_productLine", "id", "id", "type", "products"),
    };

    /// <summary>
    /// Loads every table, in this fixed order (the order of <see cref="Loaders"/>). Each table stands alone: a download that fails its checks
    /// gives way to the packaged table, and a table that fails to load is left empty; the rest still load.
    /// </summary>
    public static void Init()
    {
        ConfigJson.FromOverride.Remove(Constants.Path);
        foreach (string path in Loaders.Keys) Set(path, Loaders[path]());
        CheckReferences();
    }

    /// <summary>
    /// A download that names an id its other tables lack is refused whole, logged, and the packaged table
    /// loads instead; so is a download that lacks an id a shipped table names. Either can leave another
    /// download naming what has gone, so this runs until all agree.
    /// </summary>
    static void CheckReferences()
    {
        for (int round = 0; round <= Loaders.Count; round++)
        {
            bool changed = false;
            foreach (string path in Loaders.Keys)
            {
                string? fault = TableChecks.References(path);
                if (fault == null) continue;
                if (ConfigJson.FromOverride.Contains(path))
                {
                    Refuse(path, fault);
                    changed = true;
                    continue;
                }
                // A shipped table names what a download took away: the download goes.
                foreach (string target in TableChecks.Targets(path))
                {
                    if (!ConfigJson.FromOverride.Contains(target)) continue;
                    Refuse(target, "the packaged " + path + " names what it lacks (" + fault + ")");
                    changed = true;
                }
            }
            if (!changed) return;
        }
    }

    static void Refuse(string path, string fault)
    {
        ConfigSource.LogError("config override " + path + ".json refused, using the packaged table: " + fault);
        Set(path, ConfigJson.LoadPackagedOnly(path, Loaders[path]));
    }

    static void Set(string path, object table)
    {
        switch (path)
        {
            case "Json/cfbt_product": Items = (OrderedDictionary<int, ItemRow>)table; break;
            case "Json/cfbt_stores": StoreOffers = (OrderedDictionary<int, StoreRow>)table; break;
            case "Json/cfbt_storesEnergy": EnergyOffers = (OrderedDictionary<int, EnergyStoreRow>)table; break;
            case "Json/cfbt_levelExp": LevelExps = (OrderedDictionary<int, LevelExpRow>)table; break;
            case "Json/cfbt_bagSlotPrice": BagSlotPrices = (OrderedDictionary<int, BagSlotPriceRow>)table; break;
            case "Json/cfbt_map": MapRows = (List<MapRow>)table; break;
            case "Json/cf_ancients": Sites = (OrderedDictionary<int, SiteRow>)table; break;
            case "Json/cf_ancient_step": SiteSteps = (List<SiteStepRow>)table; break;
            case "Json/cfbt_orderDays": OrderDays = (OrderedDictionary<int, OrderDayRow>)table; break;
            case "Json/cfbt_reward": Rewards = (OrderedDictionary<int, RewardRow>)table; break;
            case "Json/cfbt_productCreator": Generators = (OrderedDictionary<int, GeneratorRow>)table; break;
            case "Json/cfbt_orderRoles": OrderRoles = (List<OrderRoleRow>)table; break;
            case "Json/cfbt_order": Orders = (List<OrderRow>)table; break;
            case "Json/cfbt_orderRolesProducts": OrderRoleItems = (List<OrderRoleItemsRow>)table; break;
            case "Json/cf_teacher": Lessons = (OrderedDictionary<int, LessonRow>)table; break;
            case "Json/cfbt_productLine": Lines = (OrderedDictionary<int, LineRow>)table; break;
        }
    }

    /// <summary>Every table's asset path, in load order, the constants last.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Loaders.Keys, Constants.Path];

    /// <summary>Whether the loader reads a table at <paramref name="path"/> ("Json/cfbt_product"; the constants too).</summary>
    public static bool IsTablePath(string path) => path == Constants.Path || Loaders.ContainsKey(path);

    /// <summary>
    /// Why <paramref name="text"/> would be refused as a downloaded copy of the table at <paramref name="path"/>
    /// ("Json/cfbt_product", the constants included), or null when the loader would take it. Loads nothing.
    /// </summary>
    public static string? CheckDownload(string path, string text)
    {
        if (path == Constants.Path)
            return Constants.CheckDownload(text);
        if (!Loaders.TryGetValue(path, out Func<object>? loader))
            return "not a table the game reads";
        return ConfigJson.CheckOverride(path, text, () => loader());
    }

    /// <summary>Empties every table (tests, and a fresh boot in the same process).</summary>
    [GameReset]
    public static void Reset()
    {
        ConfigJson.FromOverride.Clear();
        Items = new();
        StoreOffers = new();
        EnergyOffers = new();
        LevelExps = new();
        BagSlotPrices = new();
        MapRows = new();
        Sites = new();
        SiteSteps = new();
        OrderDays = new();
        Rewards = new();
        Generators = new();
        OrderRoles = new();
        Orders = new();
        OrderRoleItems = new();
        Lessons = new();
        Lines = new();
    }
}
