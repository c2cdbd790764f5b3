using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Game.Ads;
using Game.Audio;
using Game.Config;
using Game.Model;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// What happens when two items merge. Two items merge when they are the same product, neither is boxed
/// or in a bubble, and not both lie under cobweb; the result is the next product of their line, and the
/// last product of a line merges into nothing. On a merge:
/// <list type="bullet">
/// <item>an item under cobweb that is merged into frees its neighbours: their boxes without a level lock become cobweb;</item>
/// <item>both items go and the result appears open on the target's tile, selected;</item>
/// <item>the result brings its extra item (<c>mergeCreate</c>, "Merge_Item") onto the nearest free tile,
/// and by chance a bubble (<c>bubbleCreate</c> "id|percent", "Output_Item");</item>
/// <item>the lessons hear it; the burst and the merge sound play and the can-merge hint goes.</item>
/// </list>
/// The drop that leads here (move, swap or send back otherwise) is <see cref="Tile.TryMerge"/>; the drop
/// prefers a merge partner (<see cref="ItemDropTrigger.ChooseDropTile"/>).
/// </summary>
public static class BoardMerge
{
    public static bool CanMerge([NotNullWhen(true)] Item? product, [NotNullWhen(true)] Item? productOther) =>
        product != null && productOther != null && CanMerge(product.Data, productOther.Data);

    /// <summary>The rule on the items' records: same product, no box or bubble, not both under cobweb.</summary>
    public static bool CanMerge(ItemData a, ItemData b)
    {
        if (a.State is ItemState.Box or ItemState.Bubble || b.State is ItemState.Box or ItemState.Bubble) return false;
        if (a.State == ItemState.Cobweb && b.State == ItemState.Cobweb) return false;
        return a.Id == b.Id;
    }

    /// <summary>True when the two merge into something: <see cref="CanMerge(Item, Item)"/> and a next product.</summary>
    public static bool CanMergeInto(Item product, Item productOther) =>
        CanMerge(product, productOther) && GetMergeId(product.Cfg) != 0;

    /// <summary>The next product of the item's line, or 0 at the line's end (or for a line the tables lack).</summary>
    public static int GetMergeId(ItemRow cfg)
    {
        if (cfg == null) return 0;
        if (!Tables.Lines.TryGetValue(cfg.ProductLineID, out LineRow? line))
        {
            Debug.LogError("product: " + cfg.Id + " no this productLineID:" + cfg.ProductLineID);
            return 0;
        }
        int[] ids = Utils.StrSplit2Int(line.Products, '|');
        if (ids.Length < 2 || cfg.Level == ids.Length) return 0;
        int at = Array.IndexOf(ids, cfg.Id);
        if (at < 0 || at == ids.Length - 1) return 0;
        return ids[at + 1];
    }

    /// <summary>Merges <paramref name="dropped"/> into the item on <paramref name="tile"/>; false, with nothing changed, when they do not merge.</summary>
    public static bool Merge(Tile tile, Item dropped)
    {
        Item? target = tile.Product;
        if (!CanMerge(target, dropped)) return false;
        int mergeId = GetMergeId(dropped.Cfg);
        if (mergeId == 0) return false;
        if (target.Data.State == ItemState.Cobweb)
        {
            List<Tile> covers = MergeBoard.MapSearch.FindNeighborCoverTile(tile);
            for (int i = 0; i < covers.Count; i++)
            {
                Item? box = covers[i].Product;
                if (box != null && box.Data.UnlockLv == 0) box.ChangeState(ItemState.Cobweb);
            }
        }
        target.Remove();
        dropped.Remove();
        Item? result = MergeBoard.ProductManager.CreateOriginalProduct(mergeId, tile, ItemState.Open, ItemPlace.Map, 0, true, false);
        if (result != null)
        {
            result.Choose();
            BringExtras(tile, result);
            MergeBoard.Lessons.Merged(result.Data.Id);
        }
        BoardEffects.PlayMergeEff(tile.Trans.position);
        BoardEffects.HideCanmergeEff();
        BoardAudio.PlayMerge();
        return true;
    }

    /// <summary>What a merge result brings along: its extra item and, by chance, a bubble, each on the nearest free tile.</summary>
    static void BringExtras(Tile at, Item result)
    {
        if (result.Cfg.MergeCreate != 0)
        {
            List<Tile> found = MergeBoard.MapSearch.FindEmptyTiles(at, 1, 10);
            if (found.Count > 0)
            {
                Tile e = found[0];
                Item? extra = MergeBoard.ProductManager.CreateOriginalProduct(result.Cfg.MergeCreate, null, ItemState.Open, ItemPlace.Map, 0, true, false);
                if (extra != null)
                {
                    extra.View.Trans.position = at.Trans.position;
                    extra.IntoTile(e, TileEntryKind.Jump);
                    LogEventBattle.MergeItem(extra.Data.Id);
                }
            }
        }
        if (!string.IsNullOrEmpty(result.Cfg.BubbleCreate))
        {
            List<Tile> found = MergeBoard.MapSearch.FindEmptyTiles(at, 1, 10);
            if (found.Count == 0) return;
            Tile e = found[0];
            int[] v = Utils.StrSplit2Int(result.Cfg.BubbleCreate, '|');
            if (v.Length < 2) return;
            if (EngineRandom.Range(0, 100) >= v[1]) return;
            Item? bubble = MergeBoard.ProductManager.CreateOriginalProduct(v[0], null, ItemState.Bubble, ItemPlace.Map, 0, true, false);
            if (bubble == null) return;
            bubble.View.Trans.position = at.Trans.position;
            bubble.IntoTile(e, TileEntryKind.Jump);
            LogEventBattle.OutputItem(bubble.Data.Id, 0);
        }
    }
}
