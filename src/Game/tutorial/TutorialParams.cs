using Engine.Core;
using Game.Board;
using Game.Model;
using Game.Shell;

namespace Game.Tutorial;

/// <summary>Finds the board items a board lesson points at.</summary>
public class TutorialParams : Singleton<TutorialParams>
{
    /// <summary>One open item of product <paramref name="id"/> on the board, or no target.</summary>
    public List<Transform> GetNeedToClick(int id) => FindDoubleProductTrans(id, 1);

    /// <summary>Two items of product <paramref name="id"/> that can be merged, the dragged (open) one first; or no target.</summary>
    public List<Transform> GetNeedToDrag(int id) => FindDoubleProductTrans(id, 2);

    /// <summary>
    /// Up to <paramref name="count"/> items of product <paramref name="id"/> lying on the board, open ones first.
    /// With two, a pair the player can merge: the newest open item (what a tap just made) and its nearest
    /// twin, open before one under a cobweb.
    /// </summary>
    public static List<Transform> FindDoubleProductTrans(int id, int count)
    {
        var found = new List<Transform>(count);
        ItemRegistry? pm = MergeBoard.ProductManager;
        if (pm == null) return found;
        // A waiting lesson looks four times a second: the scratch lists are reused.
        List<Item> open = _open, webbed = _webbed;
        open.Clear();
        webbed.Clear();
        foreach (Item p in pm.Snapshot(_all))
        {
            if (p == null || !p || p.IsRemoved || p.Data.Id != id || p.Data.PState != ItemPlace.Map || p.Tile == null) continue;
            if (p.Data.State == ItemState.Open) open.Add(p);
            else if (p.Data.State == ItemState.Cobweb) webbed.Add(p);
        }
        if (count == 1)
        {
            if (open.Count > 0) found.Add(open[0].transform);
            return found;
        }
        if (open.Count == 0) return found;
        if (open.MaxBy(p => p.EntityId) is not Item first) return found;
        Item? twin = Nearest(first, open) ?? Nearest(first, webbed);
        if (twin == null) return found;
        found.Add(first.transform);
        found.Add(twin.transform);
        return found;
    }

    static readonly List<Item> _all = new(80), _open = new(16), _webbed = new(16);

    // No item of an old board stays referenced.
    [GameReset]
    static void Reset()
    {
        _all.Clear();
        _open.Clear();
        _webbed.Clear();
    }

    static Item? Nearest(Item from, List<Item> among)
    {
        Item? best = null;
        int bestDistance = int.MaxValue;
        foreach (Item p in among)
        {
            if (p == from || p.Tile == null || from.Tile == null) continue;
            int d = Math.Abs(p.Tile.Row - from.Tile.Row) + Math.Abs(p.Tile.Col - from.Tile.Col);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }
}
