using Engine;
using Game.Board;
using Game.Model;
using Game.Shell;

namespace Game.Tutorial;

/// <summary>Finds the board items a board lesson points at.</summary>
public class TeacherParams : GSingleton<TeacherParams>
{
    /// <summary>One open item of product <paramref name="id"/> on the board, or no target.</summary>
    public List<Transform> getNeedToClick(int id) => findDoubleProductTrans(id, 1);

    /// <summary>Two items of product <paramref name="id"/> that can be merged, the dragged (open) one first; or no target.</summary>
    public List<Transform> getNeedToDrag(int id) => findDoubleProductTrans(id, 2);

    /// <summary>
    /// Up to <paramref name="count"/> items of product <paramref name="id"/> lying on the board, open ones first.
    /// With two, a pair the player can merge: the newest open item (what a tap just made) and its nearest
    /// twin, open before one under a cobweb.
    /// </summary>
    public static List<Transform> findDoubleProductTrans(int id, int count)
    {
        var found = new List<Transform>(count);
        ProductManager pm = GBattle.productManager;
        if (pm == null) return found;
        // A waiting lesson looks four times a second: the scratch lists are reused.
        List<Product> open = _open, webbed = _webbed;
        open.Clear();
        webbed.Clear();
        foreach (Product p in pm.snapshot(_all))
        {
            if (p == null || !p || p.isDestroyed || p.data.id != id || p.data.pState != ProductPutState.Map || p.tile == null) continue;
            if (p.data.state == ProductState.Open) open.Add(p);
            else if (p.data.state == ProductState.Cobweb) webbed.Add(p);
        }
        if (count == 1)
        {
            if (open.Count > 0) found.Add(open[0].transform);
            return found;
        }
        if (open.Count == 0) return found;
        Product first = open.MaxBy(p => p.entityId);
        Product twin = nearest(first, open) ?? nearest(first, webbed);
        if (twin == null) return found;
        found.Add(first.transform);
        found.Add(twin.transform);
        return found;
    }

    static readonly List<Product> _all = new(80), _open = new(16), _webbed = new(16);

    static Product nearest(Product from, List<Product> among)
    {
        Product best = null;
        int bestDistance = int.MaxValue;
        foreach (Product p in among)
        {
            if (p == from) continue;
            int d = Math.Abs(p.tile.row - from.tile.row) + Math.Abs(p.tile.col - from.tile.col);
            if (d < bestDistance) { best = p; bestDistance = d; }
        }
        return best;
    }
}
