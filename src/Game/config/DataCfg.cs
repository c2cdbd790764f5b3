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

    /// <summary>
    /// Loads every table, in this fixed order. Each table stands alone: a download that fails its checks
    /// gives way to the packaged table, and a table that fails to load is left empty; the rest still load.
    /// The names after the path are the members every row of a download must carry.
    /// </summary>
    public static void Init()
    {
        cfbt_products = ConfigJson.loadKeyed<cfbt_product>("Json/cfbt_product", "id", "id", "productLineID", "level");
        cfbt_storess = ConfigJson.loadKeyed<cfbt_stores>("Json/cfbt_stores", "id", "id", "showType", "rewardId");
        cfbt_storesEnergys = ConfigJson.loadKeyed<cfbt_storesEnergy>("Json/cfbt_storesEnergy", "id", "id", "rewardId", "price");
        cfbt_levelExps = ConfigJson.loadKeyed<cfbt_levelExp>("Json/cfbt_levelExp", "id", "id", "level", "exp");
        cfbt_bagSlotPrices = ConfigJson.loadKeyed<cfbt_bagSlotPrice>("Json/cfbt_bagSlotPrice", "id", "id", "price");
        cfbt_maps = ConfigJson.loadList<cfbt_map>("Json/cfbt_map", "id", "map", "row");
        cf_ancientss = ConfigJson.loadKeyed<cf_ancients>("Json/cf_ancients", "ancientId", "ancientId", "maxGroup");
        cf_ancient_steps = ConfigJson.loadList<cf_ancient_step>("Json/cf_ancient_step", "id", "ancientId", "group", "step");
        cfbt_orderDayss = ConfigJson.loadKeyed<cfbt_orderDays>("Json/cfbt_orderDays", "id", "id", "day", "roleCount");
        cfbt_rewards = ConfigJson.loadKeyed<cfbt_reward>("Json/cfbt_reward", "id", "id");
        cfbt_productCreators = ConfigJson.loadKeyed<cfbt_productCreator>("Json/cfbt_productCreator", "id", "id", "type", "products");
        cfbt_orderRoless = ConfigJson.loadList<cfbt_orderRoles>("Json/cfbt_orderRoles", "id", "levelMin", "levelMax", "roleLvRange");
        cfbt_orders = ConfigJson.loadList<cfbt_order>("Json/cfbt_order", "id", "day", "products");
        cfbt_orderRolesProductss = ConfigJson.loadList<cfbt_orderRolesProducts>("Json/cfbt_orderRolesProducts", "id", "roleId", "roleLv", "products");
        cf_teachers = ConfigJson.loadKeyed<cf_teacher>("Json/cf_teacher", "id", "id", "type");
        cfbt_productLines = ConfigJson.loadKeyed<cfbt_productLine>("Json/cfbt_productLine", "id", "id", "type", "products");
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
