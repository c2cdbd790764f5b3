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
    static readonly Dictionary<string, Func<object>> Loaders = new()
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
    /// Loads every table, in this fixed order. Each table stands alone: a download that fails its checks
    /// gives way to the packaged table, and a table that fails to load is left empty; the rest still load.
    /// </summary>
    public static void Init()
    {
        Items = Load<OrderedDictionary<int, ItemRow>>("Json/cfbt_product");
        StoreOffers = Load<OrderedDictionary<int, StoreRow>>("Json/cfbt_stores");
        EnergyOffers = Load<OrderedDictionary<int, EnergyStoreRow>>("Json/cfbt_storesEnergy");
        LevelExps = Load<OrderedDictionary<int, LevelExpRow>>("Json/cfbt_levelExp");
        BagSlotPrices = Load<OrderedDictionary<int, BagSlotPriceRow>>("Json/cfbt_bagSlotPrice");
        MapRows = Load<List<MapRow>>("Json/cfbt_map");
        Sites = Load<OrderedDictionary<int, SiteRow>>("Json/cf_ancients");
        SiteSteps = Load<List<SiteStepRow>>("Json/cf_ancient_step");
        OrderDays = Load<OrderedDictionary<int, OrderDayRow>>("Json/cfbt_orderDays");
        Rewards = Load<OrderedDictionary<int, RewardRow>>("Json/cfbt_reward");
        Generators = Load<OrderedDictionary<int, GeneratorRow>>("Json/cfbt_productCreator");
        OrderRoles = Load<List<OrderRoleRow>>("Json/cfbt_orderRoles");
        Orders = Load<List<OrderRow>>("Json/cfbt_order");
        OrderRoleItems = Load<List<OrderRoleItemsRow>>("Json/cfbt_orderRolesProducts");
        Lessons = Load<OrderedDictionary<int, LessonRow>>("Json/cf_teacher");
        Lines = Load<OrderedDictionary<int, LineRow>>("Json/cfbt_productLine");
    }

    static T Load<T>(string path) => (T)Loaders[path]();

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
    public static void Reset()
    {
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
