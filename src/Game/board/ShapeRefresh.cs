using Engine.Core;
using Engine.UI;

namespace Game.Board;

/// <summary>
/// Drawn shapes size their soft edge from the scale they had when their mesh was built; one that grew
/// from nothing keeps a smeared edge until asked to rebuild. Called when a grow animation ends.
/// </summary>
public static class ShapeRefresh
{
    static readonly List<Shape> scratch = new(16);

    public static void Under(Transform root)
    {
        if (root == null || !root) return;
        scratch.Clear();
        foreach (Shape s in root.gameObject.GetComponentsInChildren<Shape>(true)) scratch.Add(s);
        foreach (Shape s in scratch) s.SetVerticesDirty();
        scratch.Clear();
    }
}
