namespace Game.Config;

/// <summary>
/// The static tables. Keyed tables keep the file's member order (the stores list offers that way);
/// list tables keep asset order. Read-only after <see cref="Init"/>.
/// </summary>
public static class DataCfg
{
    public static OrderedDictionary<int, cfbt_product> cfbt_products = new();
    public static OrderedDictionary<int, cfbt_stores> cfbt_storess = new();
    public static OrderedDictionary<int, cfbt_storesEnergy> cfbt_storesEnergys = new();
    public static OrderedDictionary<int, cfbt_levelExp> cfbt_levelExps = new();
    public static OrderedDictionary<int, cfbt_bagSlotPrice> cfbt_bagSlotPrices = new();
    public static List<cfbt_map> cfbt_maps = new();
    public static OrderedDictionary<int, cf_ancients> cf_ancientss = new();
    public static List<cf_ancient_step> cf_ancient_steps = new();
    public static OrderedDictionary<int, cfbt_orderDays> cfbt_orderDayss = new();
    public static OrderedDictionary<int, cfbt_reward> cfbt_rewards = new();
    public static OrderedDictionary<int, cfbt_productCreator> cfbt_productCreators = new();
    public static List<cfbt_orderRoles> cfbt_orderRoless = new();
    public static List<cfbt_order> cfbt_orders = new();
    public static List<cfbt_orderRolesProducts> cfbt_orderRolesProductss = new();
    public static OrderedDictionary<int, cf_teacher> cf_teachers = new();
    public static OrderedDictionary<int, cfbt_productLine> cfbt_productLines = new();

    // Each table's loader by asset path. The names after the path are the members every row of a download must carry.
    static readonly Dictionary<string, Func<object>> Loaders = new()
    {
        ["Json/cfbt_product"] = () => ConfigJson.loadKeyed<cfbt_product>("Json/cfbt_product", "id", "id", "productLineID", "level"),
        ["Json/cfbt_stores"] = () => ConfigJson.loadKeyed<cfbt_stores>("Json/cfbt_stores", "id", "id", "showType", "rewardId"),
        ["Json/cfbt_storesEnergy"] = () => ConfigJson.loadKeyed<cfbt_storesEnergy>("Json/cfbt_storesEnergy", "id", "id", "rewardId", "price"),
        ["Json/cfbt_levelExp"] = () => ConfigJson.loadKeyed<cfbt_levelExp>("Json/cfbt_levelExp", "id", "id", "level", "exp"),
        ["Json/cfbt_bagSlotPrice"] = () => ConfigJson.loadKeyed<cfbt_bagSlotPrice>("Json/cfbt_bagSlotPrice", "id", "id", "price"),
        ["Json/cfbt_map"] = () => ConfigJson.loadList<cfbt_map>("Json/cfbt_map", "id", "map", "row"),
        ["Json/cf_ancients"] = () => ConfigJson.loadKeyed<cf_ancients>("Json/cf_ancients", "ancientId", "ancientId", "maxGroup"),
        ["Json/cf_ancient_step"] = () => ConfigJson.loadList<cf_ancient_step>("Json/cf_ancient_step", "id", "ancientId", "group", "step"),
        ["Json/cfbt_orderDays"] = () => ConfigJson.loadKeyed<cfbt_orderDays>("Json/cfbt_orderDays", "id", "id", "day", "roleCount"),
        ["Json/cfbt_reward"] = () => ConfigJson.loadKeyed<cfbt_reward>("Json/cfbt_reward", "id", "id"),
        ["Json/cfbt_productCreator"] = () => ConfigJson.loadKeyed<cfbt_productCreator>("Json/cfbt_productCreator", "id", "id", "type", "products"),
        ["Json/cfbt_orderRoles"] = () => ConfigJson.loadList<cfbt_orderRoles>("Json/cfbt_orderRoles", "id", "levelMin", "levelMax", "roleLvRange"),
        ["Json/cfbt_order"] = () => ConfigJson.loadList<cfbt_order>("Json/cfbt_order", "id", "day", "products"),
        ["Json/cfbt_orderRolesProducts"] = () => ConfigJson.loadList<cfbt_orderRolesProducts>("Json/cfbt_orderRolesProducts", "id", "roleId", "roleLv", "products"),
        ["Json/cf_teacher"] = () => ConfigJson.loadKeyed<cf_teacher>("Json/cf_teacher", "id", "id", "type"),
        ["Json/cfbt_productLine"] = () => ConfigJson.loadKeyed<cfbt_productLine>("Json/cfbt_productLine", "id", "id", "type", "products"),
    };

    /// <summary>
    /// Loads every table, in this fixed order. Each table stands alone: a download that fails its checks
    /// gives way to the packaged table, and a table that fails to load is left empty; the rest still load.
    /// </summary>
    public static void Init()
    {
        cfbt_products = load<OrderedDictionary<int, cfbt_product>>("Json/cfbt_product");
        cfbt_storess = load<OrderedDictionary<int, cfbt_stores>>("Json/cfbt_stores");
        cfbt_storesEnergys = load<OrderedDictionary<int, cfbt_storesEnergy>>("Json/cfbt_storesEnergy");
        cfbt_levelExps = load<OrderedDictionary<int, cfbt_levelExp>>("Json/cfbt_levelExp");
        cfbt_bagSlotPrices = load<OrderedDictionary<int, cfbt_bagSlotPrice>>("Json/cfbt_bagSlotPrice");
        cfbt_maps = load<List<cfbt_map>>("Json/cfbt_map");
        cf_ancientss = load<OrderedDictionary<int, cf_ancients>>("Json/cf_ancients");
        cf_ancient_steps = load<List<cf_ancient_step>>("Json/cf_ancient_step");
        cfbt_orderDayss = load<OrderedDictionary<int, cfbt_orderDays>>("Json/cfbt_orderDays");
        cfbt_rewards = load<OrderedDictionary<int, cfbt_reward>>("Json/cfbt_reward");
        cfbt_productCreators = load<OrderedDictionary<int, cfbt_productCreator>>("Json/cfbt_productCreator");
        cfbt_orderRoless = load<List<cfbt_orderRoles>>("Json/cfbt_orderRoles");
        cfbt_orders = load<List<cfbt_order>>("Json/cfbt_order");
        cfbt_orderRolesProductss = load<List<cfbt_orderRolesProducts>>("Json/cfbt_orderRolesProducts");
        cf_teachers = load<OrderedDictionary<int, cf_teacher>>("Json/cf_teacher");
        cfbt_productLines = load<OrderedDictionary<int, cfbt_productLine>>("Json/cfbt_productLine");
    }

    static T load<T>(string path) => (T)Loaders[path]();

    /// <summary>Whether the loader reads a table at <paramref name="path"/> ("Json/cfbt_product"; the constants too).</summary>
    public static bool isTablePath(string path) => path == cf_const.Path || Loaders.ContainsKey(path);

    /// <summary>
    /// Why <paramref name="text"/> would be refused as a downloaded copy of the table at <paramref name="path"/>
    /// ("Json/cfbt_product", the constants included), or null when the loader would take it. Loads nothing.
    /// </summary>
    public static string? checkDownload(string path, string text)
    {
        if (path == cf_const.Path)
            return cf_const.checkDownload(text);
        if (!Loaders.TryGetValue(path, out Func<object>? loader))
            return "not a table the game reads";
        return ConfigJson.checkOverride(path, text, () => loader());
    }

    /// <summary>Empties every table (tests, and a fresh boot in the same process).</summary>
    public static void Reset()
    {
        cfbt_products = new();
        cfbt_storess = new();
        cfbt_storesEnergys = new();
        cfbt_levelExps = new();
        cfbt_bagSlotPrices = new();
        cfbt_maps = new();
        cf_ancientss = new();
        cf_ancient_steps = new();
        cfbt_orderDayss = new();
        cfbt_rewards = new();
        cfbt_productCreators = new();
        cfbt_orderRoless = new();
        cfbt_orders = new();
        cfbt_orderRolesProductss = new();
        cf_teachers = new();
        cfbt_productLines = new();
    }
}
