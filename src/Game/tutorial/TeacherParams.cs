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
    /// Up to <paramref name="count"/> items of product <paramref name="id"/> lying on the board, open ones first;
    /// with two, only a pair the player can merge (the first open, the second open or under a cobweb).
    /// </summary>
    public static List<Transform> findDoubleProductTrans(int id, int count)
    {
        var found = new List<Transform>(count);
        ProductManager pm = GBattle.productManager;
        if (pm == null) return found;
        var webbed = new List<Transform>();
        foreach (Product p in pm.snapshot())
        {
            if (p == null || !p || p.isDestroyed || p.data.id != id || p.data.pState != ProductPutState.Map || p.tile == null) continue;
            if (p.data.state == ProductState.Open) found.Add(p.transform);
            else if (p.data.state == ProductState.Cobweb && count > 1) webbed.Add(p.transform);
        }
        if (count > 1 && found.Count > 0) found.AddRange(webbed);
        if (found.Count < count) return new List<Transform>();
        if (found.Count > count) found.RemoveRange(count, found.Count - count);
        return found;
    }
}
