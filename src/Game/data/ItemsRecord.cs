using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Game.Config;
using Game.Model;

namespace Game.Data;

/// <summary>Every item on the board, in the bag and on the desk, in column form.</summary>
public class ItemsRecord : ItemsRecordFields
{
    public const string KEY = "Products.products";
    public const string KEYCHILD = "products";
    public const string KEYCREATOR = "Products.creators";
    public const string KEYCREATORCHILD = "creators";

    public bool IsEmpty() => products.Id.Count == 0;

    public void Clear()
    {
        products.Id.Clear();
        products.State.Clear();
        products.PState.Clear();
        products.UnlockLv.Clear();
        products.Row.Clear();
        products.Col.Clear();
        products.BubbleTimes.Clear();
        products.CtCount.Clear();
        creators.Id.Clear();
        creators.StoreCount.Clear();
        creators.ShopCount.Clear();
        creators.IsLock.Clear();
        creators.IsUnlocking.Clear();
        creators.RunTimes.Clear();
    }

    /// <summary>
    /// Appends one item. The board fills <c>bubbleTimes</c> and each generator's <c>runTimes</c> from its
    /// running clocks before it saves.
    /// </summary>
    public void AddData(ItemData item)
    {
        products.Id.Add(item.Id);
        products.State.Add(item.State);
        products.PState.Add(item.PState);
        products.UnlockLv.Add(item.UnlockLv);
        products.Row.Add(item.Row);
        products.Col.Add(item.Col);
        products.BubbleTimes.Add(item.BubbleTimes);
        GeneratorData[]? pcs = item.PcDatas;
        products.CtCount.Add(pcs?.Length ?? 0);
        if (pcs == null) return;
        foreach (GeneratorData pc in pcs) AddCreatorData(pc);
    }

    public void AddCreatorData(GeneratorData pc)
    {
        creators.Id.Add(pc.Id);
        creators.StoreCount.Add(pc.StoreCount);
        creators.ShopCount.Add(pc.ShopCount);
        creators.IsLock.Add(pc.IsLock);
        creators.IsUnlocking.Add(pc.IsUnlocking);
        creators.RunTimes.Add(pc.RunTimes);
    }

    /// <summary>
    /// Rebuilds the columns from the board's items (in registry order) and writes both in one go.
    /// Null means there is no board registry yet: nothing happens.
    /// </summary>
    public void FlushToSave(IEnumerable<ItemData>? registryItems)
    {
        if (registryItems == null) return;
        Clear();
        foreach (ItemData item in registryItems) AddData(item);
        SaveForced(KEYCHILD, products);
        SaveForced(KEYCREATORCHILD, creators);
    }

    /// <summary>The items with their generators, rebuilt from the columns; stops at the first short column.</summary>
    public List<ItemData> GetDatas()
    {
        var list = new List<ItemData>();
        int creatorAt = 0;
        for (int i = 0; i < products.Id.Count; i++)
        {
            try
            {
                var d = new ItemData
                {
                    Id = products.Id[i],
                    State = products.State[i],
                    PState = products.PState[i],
                    UnlockLv = products.UnlockLv[i],
                    Row = products.Row[i],
                    Col = products.Col[i],
                    BubbleTimes = products.BubbleTimes[i],
                };
                int n = products.CtCount[i];
                if (n > 0)
                {
                    var pcs = new GeneratorData[n];
                    for (int k = 0; k < n; k++)
                    {
                        int at = creatorAt + k;
                        pcs[k] = new GeneratorData
                        {
                            Id = creators.Id[at],
                            StoreCount = creators.StoreCount[at],
                            ShopCount = creators.ShopCount[at],
                            IsLock = creators.IsLock[at],
                            IsUnlocking = creators.IsUnlocking[at],
                            RunTimes = creators.RunTimes[at],
                        };
                    }
                    d.PcDatas = pcs;
                    creatorAt += n;
                }
                list.Add(d);
            }
            catch (ArgumentOutOfRangeException e)
            {
                Debug.LogError(e.Message);
                break;
            }
        }
        return list;
    }

    /// <summary>Adds the product lines this item's generators can make, without repeats.</summary>
    public void AddCreateLines(int productId)
    {
        if (!Tables.Items.TryGetValue(productId, out ItemRow? row))
        {
            Debug.Log("isCanCreate no this id:" + productId);
            return;
        }
        string ids = !string.IsNullOrEmpty(row.CreatorIDs) ? row.CreatorIDs : row.WillCreatorIDs;
        if (string.IsNullOrEmpty(ids)) return;
        foreach (string part in ids.Split('|'))
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int creatorId)
                || !Tables.Generators.TryGetValue(creatorId, out GeneratorRow? creator))
            {
                Debug.Log("isCanCreate cfbt_productCreators no this id:" + part);
                continue;
            }
            foreach (int pid in CreatorProductIds(creator))
            {
                if (Tables.Items.TryGetValue(pid, out ItemRow? made))
                {
                    if (!CreateProductLines.Contains(made.ProductLineID)) CreateProductLines.Add(made.ProductLineID, true);
                }
                else Debug.Log("isCanCreate no this id:" + pid);
            }
        }
    }

    // The first number of each "|"-separated entry of the generator's products.
    static List<int> CreatorProductIds(GeneratorRow cfg)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(cfg.Products)) return ids;
        foreach (string entry in cfg.Products.Split('|'))
        {
            string first = entry.Split(',')[0];
            if (int.TryParse(first, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) ids.Add(id);
        }
        return ids;
    }

    public override void ReadLocalData()
    {
        string? text = PlayerPrefs.Store.GetString(KEY);
        if (!string.IsNullOrEmpty(text))
        {
            if (RecordJson.TryParse(text, typeof(ItemDataColumns), out object? p, out string err))
            {
                var loaded = (ItemDataColumns)p!;
                // An absent member leaves the empty default column, a null one leaves none: both
                // mean the column did not exist, and an empty one would cut every item off on load.
                bool hasUnlockLv = loaded.UnlockLv != null && RecordJson.ParseObject(text)?.ContainsKey("unlockLv") == true;
                loaded.FillMissing();
                if (!hasUnlockLv)
                {
                    // Saved before the column existed.
                    loaded.UnlockLv = new List<int>(Math.Max(100, loaded.Id.Count));
                    for (int i = 0; i < loaded.Id.Count; i++) loaded.UnlockLv.Add(0);
                }
                Products = loaded; // its setter does not save: this is the load
            }
            else Debug.LogError("products: " + err);
        }

        text = PlayerPrefs.Store.GetString(KEYCREATOR);
        if (!string.IsNullOrEmpty(text))
        {
            if (RecordJson.TryParse(text, typeof(GeneratorDataColumns), out object? c, out string err))
            {
                var loaded = (GeneratorDataColumns)c!;
                loaded.FillMissing();
                Creators = loaded;
            }
            else Debug.LogError("creators: " + err);
        }
    }

    public override void WriteLocalData()
    {
        PlayerPrefs.SetString(KEY, RecordJson.ToJson(products));
        PlayerPrefs.SetString(KEYCREATOR, RecordJson.ToJson(creators));
    }

    public override void DelLocalData()
    {
        PlayerPrefs.DeleteKey(KEY);
        PlayerPrefs.DeleteKey(KEYCREATOR);
    }
}
