/*
 * Loads board templates and answers rule questions from the configuration tables: what merges with
 * what, what a generator can produce and what its fresh records look like. Most methods are
 * lookups in DataCfg followed by parsing a packed string, where '|' separates entries and ',' the
 * values inside one. Apart from the template cache there is no state, and the configuration is
 * read without being changed.
 */
using Engine;
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>The board's template loader and its rule functions (merging, generator records).</summary>
public static class BattleUtils
{
    /// <summary>
    /// Templates by short name, filled on first use. A failed load is not stored, so the next
    /// request tries again.
    /// </summary>
    public static Dictionary<string, Template> objCaehes = new();

    /// <summary>A new instance of the board template "Battle/" + <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static GameObject GetTemplateInstance(string name, Transform parent, string objName = null)
    {
        if (!objCaehes.TryGetValue(name, out Template template))
        {
            template = Resources.Load<Template>("Battle/" + name);
            if (template == null)
            {
                Debug.LogError("no board template: " + name);
                return null;
            }
            objCaehes[name] = template;
        }
        GameObject go = template.Instantiate(parent);
        if (go != null) go.name = objName ?? name;
        return go;
    }

    /// <summary>
    /// Boxed and bubbled items do not merge at all. A cobwebbed item merges with an equal item that
    /// is not cobwebbed, but two cobwebbed ones do not, so at least one side must be free.
    /// </summary>
    public static bool canMerge(Product product, Product productOther)
    {
        if (product == null || productOther == null) return false;
        ProductState a = product.data.state, b = productOther.data.state;
        if (a is ProductState.Box or ProductState.Bubble || b is ProductState.Box or ProductState.Bubble) return false;
        if (a == ProductState.Cobweb && b == ProductState.Cobweb) return false;
        return product.data.id == productOther.data.id;
    }

    /// <summary>True when the two merge into something: <see cref="canMerge"/> and a next id.</summary>
    public static bool canMergeInto(Product product, Product productOther) =>
        canMerge(product, productOther) && getMergeId(product.cfg) != 0;

    /// <summary>
    /// Returns the id that follows cfg.id in its product line, or 0 for no merge result. With
    /// products "101|102|103", 102 gives 103, while 103 gives 0 because it is last.
    /// </summary>
    public static int getMergeId(cfbt_product cfg)
    {
        if (cfg == null) return 0;
        if (!DataCfg.cfbt_productLines.TryGetValue(cfg.productLineID, out cfbt_productLine line))
        {
            Debug.LogError("product: " + cfg.id + " no this productLineID:" + cfg.productLineID);
            return 0;
        }
        int[] ids = Utils.strSplit2Int(line.products, '|');
        // The level is compared with the line's length, so a product whose level equals the number
        // of entries counts as the top one.
        if (ids.Length < 2 || cfg.level == ids.Length) return 0;
        int at = Array.IndexOf(ids, cfg.id);
        // Also ends the chain when the id is not listed in its own line or stands last there.
        if (at < 0 || at == ids.Length - 1) return 0;
        return ids[at + 1];
    }

    /// <summary>
    /// Expects a non-null cfg, unlike getMergeId. An unknown line is logged and reported as
    /// INVALID.
    /// </summary>
    public static ProductLineType getLineType(cfbt_product cfg)
    {
        if (!DataCfg.cfbt_productLines.TryGetValue(cfg.productLineID, out cfbt_productLine line))
        {
            Debug.LogError("product: " + cfg.id + " no this productLineID:" + cfg.productLineID);
            return ProductLineType.INVALID;
        }
        return (ProductLineType)line.type;
    }

    public static List<cfbt_productLine> getMergeByType(ProductLineType tp)
    {
        var list = new List<cfbt_productLine>();
        foreach (cfbt_productLine line in DataCfg.cfbt_productLines.Values)
            if (line.type == (int)tp) list.Add(line);
        return list;
    }

    /// <summary>
    /// The ids of the whole line in merge order; an unknown line gives an empty array without a log
    /// entry.
    /// </summary>
    public static int[] getMergeGraph(cfbt_product cfg) =>
        DataCfg.cfbt_productLines.TryGetValue(cfg.productLineID, out cfbt_productLine line)
            ? Utils.strSplit2Int(line.products, '|')
            : Array.Empty<int>();

    public static int getBuyProductGems(int id)
    {
        if (DataCfg.cfbt_products.TryGetValue(id, out cfbt_product cfg)) return cfg.bubbleCost;
        Debug.LogError("no this id " + id);
        return 0;
    }

    /// <summary>
    /// Rounds up, so a started unit costs a full gem: if the rate were 60, a time of 61 would cost
    /// 2.
    /// </summary>
    public static int getGemsCostByTime(float time) => (int)MathF.Ceiling(time / GlobalData.SecondToGemsRate);

    /// <summary>
    /// Parses entries of the form id,state,weight. For "12,1,30|15" the result is 12 in state 1 and
    /// 15 in state Open, with weights 30 and 0. The weights array is replaced, not filled, and its
    /// indexes match those of the returned array.
    /// </summary>
    public static ProductBornData[] getCreateProducts(cfbt_productCreator cfg, ref int[] weights)
    {
        if (string.IsNullOrEmpty(cfg.products))
        {
            weights = Array.Empty<int>();
            return Array.Empty<ProductBornData>();
        }
        string[] entries = cfg.products.Split('|');
        var infos = new ProductBornData[entries.Length];
        weights = new int[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            int[] v = Utils.strSplit2Int(entries[i], ',');
            infos[i] = new ProductBornData
            {
                id = v.Length > 0 ? v[0] : 0,
                state = v.Length > 1 ? (ProductState)v[1] : ProductState.Open,
            };
            weights[i] = v.Length > 2 ? v[2] : 0;
        }
        return infos;
    }

    /// <summary>
    /// The returned ids are product ids, the first value of each entry in products. An empty list
    /// gives null here, where getCreateProducts gives an empty array, so callers must check.
    /// </summary>
    public static int[] getCreatorIds(cfbt_productCreator cfg)
    {
        if (string.IsNullOrEmpty(cfg.products)) return null;
        string[] entries = cfg.products.Split('|');
        var ids = new int[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            int[] v = Utils.strSplit2Int(entries[i], ',');
            ids[i] = v.Length > 0 ? v[0] : 0;
        }
        return ids;
    }

    /// <summary>Fresh generator records for a product: full shelves (empty for automatic ones), locked when boxCD is set.</summary>
    public static ProductCreatorData[] getProductCreatorData(int productId)
    {
        if (!DataCfg.cfbt_products.TryGetValue(productId, out cfbt_product cfg))
        {
            Debug.LogError("getProductCreatorData no this product: " + productId);
            return null;
        }
        // A product without creatorIDs is not a generator; null is the normal answer here and is
        // not logged, unlike the unknown product above.
        if (string.IsNullOrEmpty(cfg.creatorIDs)) return null;
        int[] ids = Utils.strSplit2Int(cfg.creatorIDs, '|');
        // More than two ids are reported, yet a record is still made for each of them.
        if (ids.Length > 2) Debug.LogError("cfg creatorIDs is more than 2: " + cfg.creatorIDs);
        var datas = new ProductCreatorData[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var d = new ProductCreatorData { id = ids[i] };
            // Without a matching creator row the record keeps its id and the default lock and
            // count, so the array still lines up with creatorIDs.
            if (DataCfg.cfbt_productCreators.TryGetValue(ids[i], out cfbt_productCreator pc))
            {
                d.isLock = pc.boxCD > 0;
                d.shopCount = pc.type == (int)ProductCreatorType.Auto ? 0 : pc.storageCount;
            }
            datas[i] = d;
        }
        return datas;
    }
}
