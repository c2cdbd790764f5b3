/*
 * Keeps items and their generators as two sets of parallel lists and converts between those
 * columns and ProductData objects. flushToSave empties the columns, appends each item and
 * force-saves both sets; ReadLocalData loads them back, and getDatas then rebuilds the objects.
 * The sets are tied by position alone: ctCount says how many consecutive generator rows belong to
 * each item, so both must be filled in the same item order. addCreateLines stands apart and
 * collects product line ids from the config tables.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Model;

namespace Game.Data;

/// <summary>Every item on the board, in the bag and on the desk, in column form.</summary>
public class Products : IProducts
{
    public const string KEY = "Products.products";
    public const string KEY_CHILD = "products";
    public const string KEY_CREATOR = "Products.creators";
    public const string KEY_CREATOR_CHILD = "creators";

    public bool isEmpty() => products.id.Count == 0;

    /// <summary>
    /// Both sets are emptied together, because generator rows left behind would be handed to the
    /// wrong items. The lists are cleared in place, so anyone holding the same column objects sees
    /// them empty too.
    /// </summary>
    public void clear()
    {
        products.id.Clear();
        products.state.Clear();
        products.pState.Clear();
        products.unlockLv.Clear();
        products.row.Clear();
        products.col.Clear();
        products.bubbleTimes.Clear();
        products.ctCount.Clear();
        creators.id.Clear();
        creators.storeCount.Clear();
        creators.shopCount.Clear();
        creators.isLock.Clear();
        creators.isUnlocking.Clear();
        creators.runTimes.Clear();
    }

    /// <summary>
    /// Appends one item. The board fills <c>bubbleTimes</c> and each generator's <c>runTimes</c> from its
    /// running clocks before it saves.
    /// </summary>
    public void addData(ProductData item)
    {
        products.id.Add(item.id);
        products.state.Add(item.state);
        products.pState.Add(item.pState);
        products.unlockLv.Add(item.unlockLv);
        products.row.Add(item.row);
        products.col.Add(item.col);
        products.bubbleTimes.Add(item.bubbleTimes);
        ProductCreatorData[]? pcs = item.pcDatas;
        // A null array is stored as 0, so null and empty arrays look the same after a reload:
        // getDatas sets pcDatas only for a count above 0.
        products.ctCount.Add(pcs?.Length ?? 0);
        if (pcs == null) return;
        foreach (ProductCreatorData pc in pcs) addCreatorData(pc);
    }

    /// <summary>
    /// Adds a generator row without touching ctCount. Called outside addData, it would shift the
    /// generators of items appended later.
    /// </summary>
    public void addCreatorData(ProductCreatorData pc)
    {
        creators.id.Add(pc.id);
        creators.storeCount.Add(pc.storeCount);
        creators.shopCount.Add(pc.shopCount);
        creators.isLock.Add(pc.isLock);
        creators.isUnlocking.Add(pc.isUnlocking);
        creators.runTimes.Add(pc.runTimes);
    }

    /// <summary>
    /// Rebuilds the columns from the board's items (in registry order) and writes both in one go.
    /// Null means there is no board registry yet: nothing happens.
    /// </summary>
    public void flushToSave(IEnumerable<ProductData>? registryItems)
    {
        if (registryItems == null) return;
        // Runs before the sequence is enumerated, so registryItems must not read lazily from these
        // columns, or it would come out empty.
        clear();
        foreach (ProductData item in registryItems) addData(item);
        SaveForced(KEY_CHILD, products);
        SaveForced(KEY_CREATOR_CHILD, creators);
    }

    /// <summary>The items with their generators, rebuilt from the columns; stops at the first short column.</summary>
    public List<ProductData> getDatas()
    {
        var list = new List<ProductData>();
        // First generator row of the current item. With ctCount 2, 0, 1 the first item takes rows
        // 0 and 1, the second takes none and the third takes row 2.
        int creatorAt = 0;
        for (int i = 0; i < products.id.Count; i++)
        {
            try
            {
                var d = new ProductData
                {
                    id = products.id[i],
                    state = products.state[i],
                    pState = products.pState[i],
                    unlockLv = products.unlockLv[i],
                    row = products.row[i],
                    col = products.col[i],
                    bubbleTimes = products.bubbleTimes[i],
                };
                int n = products.ctCount[i];
                if (n > 0)
                {
                    var pcs = new ProductCreatorData[n];
                    for (int k = 0; k < n; k++)
                    {
                        int at = creatorAt + k;
                        pcs[k] = new ProductCreatorData
                        {
                            id = creators.id[at],
                            storeCount = creators.storeCount[at],
                            shopCount = creators.shopCount[at],
                            isLock = creators.isLock[at],
                            isUnlocking = creators.isUnlocking[at],
                            runTimes = creators.runTimes[at],
                        };
                    }
                    d.pcDatas = pcs;
                    creatorAt += n;
                }
                // Reached only once every column gave a value, so an item with a missing generator
                // row is left out whole, not added with part of its data.
                list.Add(d);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Debug.LogError(e.Message);
                // Stops instead of skipping, since creatorAt was not advanced and later items
                // would read the wrong generator rows.
                break;
            }
        }
        return list;
    }

    /// <summary>Adds the product lines this item's generators can make, without repeats.</summary>
    public void addCreateLines(int productId)
    {
        if (!DataCfg.cfbt_products.TryGetValue(productId, out cfbt_product? row))
        {
            Debug.Log("isCanCreate no this id:" + productId);
            return;
        }
        // willCreatorIDs counts only when creatorIDs is null or empty; the two are not merged.
        string ids = !string.IsNullOrEmpty(row.creatorIDs) ? row.creatorIDs : row.willCreatorIDs;
        if (string.IsNullOrEmpty(ids)) return;
        foreach (string part in ids.Split('|'))
        {
            // Only a leading sign is accepted besides digits, so an entry with spaces around it
            // fails to parse. A bad entry is logged and skipped, and the rest still count.
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int creatorId)
                || !DataCfg.cfbt_productCreators.TryGetValue(creatorId, out cfbt_productCreator? creator))
            {
                Debug.Log("isCanCreate cfbt_productCreators no this id:" + part);
                continue;
            }
            foreach (int pid in creatorProductIds(creator))
            {
                if (DataCfg.cfbt_products.TryGetValue(pid, out cfbt_product? made))
                {
                    if (!CreateProductLines.Contains(made.productLineID)) CreateProductLines.Add(made.productLineID, true);
                }
                else Debug.Log("isCanCreate no this id:" + pid);
            }
        }
    }

    // The first number of each "|"-separated entry of the generator's products.
    static List<int> creatorProductIds(cfbt_productCreator cfg)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(cfg.products)) return ids;
        foreach (string entry in cfg.products.Split('|'))
        {
            // From "101,5|102,3" this takes 101 and 102. An entry whose first part is not a number
            // is dropped without a log line.
            string first = entry.Split(',')[0];
            if (int.TryParse(first, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        }
        return ids;
    }

    /// <summary>
    /// The two keys are loaded independently: an absent, empty or unparsable text leaves that set's
    /// current columns as they were.
    /// </summary>
    public override void ReadLocalData()
    {
        string? text = PlayerPrefs.Store.GetString(KEY);
        if (!string.IsNullOrEmpty(text))
        {
            if (DBJson.tryParse(text, typeof(ProductDataDB), out object? p, out string err))
            {
                var loaded = (ProductDataDB)p!;
                // An absent member leaves the empty default column, a null one leaves none: both
                // mean the column did not exist, and an empty one would cut every item off on load.
                bool hasUnlockLv = loaded.unlockLv != null && DBJson.parseObject(text)?.ContainsKey("unlockLv") == true;
                // Must come after the null test above, which it would defeat by creating the list,
                // and before id.Count is read below, which would throw on a null id column.
                loaded.fillMissing();
                if (!hasUnlockLv)
                {
                    // Saved before the column existed.
                    loaded.unlockLv = new List<int>(Math.Max(100, loaded.id.Count));
                    // One zero per item keeps the column as long as id. With three ids and no
                    // zeros, getDatas would fail on the first item and return an empty list.
                    for (int i = 0; i < loaded.id.Count; i++) loaded.unlockLv.Add(0);
                }
                products = loaded;
            }
            else Debug.LogError("products: " + err);
        }

        text = PlayerPrefs.Store.GetString(KEY_CREATOR);
        if (!string.IsNullOrEmpty(text))
        {
            if (DBJson.tryParse(text, typeof(ProductCreatorDataDB), out object? c, out string err))
            {
                var loaded = (ProductCreatorDataDB)c!;
                loaded.fillMissing();
                creators = loaded;
            }
            else Debug.LogError("creators: " + err);
        }
    }

    /// <summary>
    /// Writes the columns as they stand; items on the board reach them only through addData,
    /// normally by way of flushToSave.
    /// </summary>
    public override void WriteLocalData()
    {
        PlayerPrefs.SetString(KEY, DBJson.toJson(products));
        PlayerPrefs.SetString(KEY_CREATOR, DBJson.toJson(creators));
    }

    /// <summary>
    /// Removes the stored texts only; the columns in memory keep their content until clear or a new
    /// load.
    /// </summary>
    public override void DelLocalData()
    {
        PlayerPrefs.DeleteKey(KEY);
        PlayerPrefs.DeleteKey(KEY_CREATOR);
    }
}
