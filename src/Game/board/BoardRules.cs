/*
 * Turns the text columns and keys of the config tables into values the board can use, and makes
 * board objects from named templates. The functions hold no state apart from the template cache,
 * which GetTemplateInstance fills and TemplateInstance uses through it. List columns are split
 * first on '|' and, for generator products, again on ','. Items lead to lines through
 * ProductLineID and to generators through CreatorIDs.
 */
using Engine.Assets;
using Engine.Core;
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>The board's template loader and its rule functions (lines, generator records); merging is <see cref="BoardMerge"/>.</summary>
public static class BoardRules
{
    /// <summary>
    /// Keyed by the bare name, without the "Battle/" prefix. Only successful loads are stored, so a
    /// missing template is looked up and logged again on each request.
    /// </summary>
    public static Dictionary<string, Template> ObjCaehes = new();

    /// <summary>A new instance of the board template "Battle/" + <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static GameObject? GetTemplateInstance(string name, Transform parent, string? objName = null)
    {
        if (!ObjCaehes.TryGetValue(name, out Template? template))
        {
            template = Resources.Load<Template>("Battle/" + name);
            if (template == null)
            {
                Debug.LogError("no board template: " + name);
                return null;
            }
            ObjCaehes[name] = template;
        }
        GameObject? go = template.Instantiate(parent);
        if (go != null) go.name = objName ?? name;
        return go;
    }

    /// <summary>A board template the game always has; a missing one stops here with its name.</summary>
    public static GameObject TemplateInstance(string name, Transform parent, string? objName = null) =>
        GetTemplateInstance(name, parent, objName) ?? throw new InvalidOperationException("no board template: " + name);

    /// <summary>
    /// Follows ProductLineID into the line table; an unknown line is logged and gives INVALID, so
    /// callers must handle that value.
    /// </summary>
    public static LineKind GetLineType(ItemRow cfg)
    {
        if (!Tables.Lines.TryGetValue(cfg.ProductLineID, out LineRow? line))
        {
            Debug.LogError("product: " + cfg.Id + " no this productLineID:" + cfg.ProductLineID);
            return LineKind.INVALID;
        }
        return (LineKind)line.Type;
    }

    /// <summary>
    /// Scans the whole line table and builds a new list per call; no match gives an empty list, not
    /// null.
    /// </summary>
    public static List<LineRow> GetMergeByType(LineKind tp)
    {
        var list = new List<LineRow>();
        foreach (LineRow line in Tables.Lines.Values)
            if (line.Type == (int)tp) list.Add(line);
        return list;
    }

    public static int[] GetMergeGraph(ItemRow cfg) =>
        Tables.Lines.TryGetValue(cfg.ProductLineID, out LineRow? line)
            ? Utils.StrSplit2Int(line.Products, '|')
            : Array.Empty<int>();

    /// <summary>
    /// Rounds up, so a started unit is charged in full: at a rate of 60, 61 seconds cost 2 gems and
    /// 0 seconds cost 0.
    /// </summary>
    public static int GetGemsCostByTime(float time) => (int)MathF.Ceiling(time / GlobalData.SecondToGemsRate);

    /// <summary>
    /// Each entry reads "id,state,weight", and weights[i] belongs to the returned item i.
    /// "101,1,30|102" gives weights 30 and 0, the second item falling back to ItemState.Open. The
    /// caller's array is replaced, not filled.
    /// </summary>
    public static ItemBirthData[] GetCreateProducts(GeneratorRow cfg, ref int[] weights)
    {
        if (string.IsNullOrEmpty(cfg.Products))
        {
            weights = Array.Empty<int>();
            return Array.Empty<ItemBirthData>();
        }
        string[] entries = cfg.Products.Split('|');
        var infos = new ItemBirthData[entries.Length];
        weights = new int[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            int[] v = Utils.StrSplit2Int(entries[i], ',');
            infos[i] = new ItemBirthData
            {
                Id = v.Length > 0 ? v[0] : 0,
                State = v.Length > 1 ? (ItemState)v[1] : ItemState.Open,
            };
            weights[i] = v.Length > 2 ? v[2] : 0;
        }
        return infos;
    }

    /// <summary>
    /// Reads only the ids, in the same order as GetCreateProducts, but an empty column gives null
    /// here instead of an empty array.
    /// </summary>
    public static int[]? GetCreatorIds(GeneratorRow cfg)
    {
        if (string.IsNullOrEmpty(cfg.Products)) return null;
        string[] entries = cfg.Products.Split('|');
        var ids = new int[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            int[] v = Utils.StrSplit2Int(entries[i], ',');
            ids[i] = v.Length > 0 ? v[0] : 0;
        }
        return ids;
    }

    /// <summary>Fresh generator records for a product: full shelves (empty for automatic ones), locked when boxCD is set.</summary>
    public static GeneratorData[]? GetProductCreatorData(int productId)
    {
        if (!Tables.Items.TryGetValue(productId, out ItemRow? cfg))
        {
            Debug.LogError("getProductCreatorData no this product: " + productId);
            return null;
        }
        // Null without a log means the item simply has no generators; an unknown product also
        // gives null, but is logged.
        if (string.IsNullOrEmpty(cfg.CreatorIDs)) return null;
        int[] ids = Utils.StrSplit2Int(cfg.CreatorIDs, '|');
        // Only a warning: a longer list still gets a record for each id.
        if (ids.Length > 2) Debug.LogError("cfg creatorIDs is more than 2: " + cfg.CreatorIDs);
        var datas = new GeneratorData[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var d = new GeneratorData { Id = ids[i] };
            // An id with no generator row still keeps its place in the result, with IsLock and
            // ShopCount left as a new GeneratorData has them.
            if (Tables.Generators.TryGetValue(ids[i], out GeneratorRow? pc))
            {
                d.IsLock = pc.BoxCD > 0;
                d.ShopCount = pc.Type == (int)GeneratorKind.Auto ? 0 : pc.StorageCount;
            }
            datas[i] = d;
        }
        return datas;
    }
}
