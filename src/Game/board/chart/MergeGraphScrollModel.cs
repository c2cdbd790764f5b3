using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Shell;

namespace Game.Board;

/// <summary>One row of the merge chart: a line's name and its product ids.</summary>
public class MergeGraphScrollModel
{
    public const int RowCount = 5;

    // Fields left at null! are filled by CreateDatas, which makes every model.
    public string Name = null!;
    public int[] ProductIds = null!;
    /// <summary>Which products the player has found, read once when the list is made (the chart is modal).</summary>
    public bool[] Discovered = null!;
    /// <summary>"found/all", made on the first showing.</summary>
    public string CountText = null!;

    /// <summary>Number of visual rows of cells (5 a row).</summary>
    public int CellRows => Math.Max(1, (ProductIds.Length + RowCount - 1) / RowCount);

    /// <summary>The size class: 0 to 3 for 1, 2, 3 and 4 or more visual rows.</summary>
    public int SizeClass => Math.Min(3, Math.Max(0, ProductIds.Length - 1) / RowCount);

    /// <summary>
    /// The rows of line type <paramref name="tp"/>, longest line first; <paramref name="jumpIndex"/> is the
    /// row holding <paramref name="selected"/>'s product (0 when none).
    /// </summary>
    public static List<MergeGraphScrollModel> CreateDatas(LineKind tp, out int jumpIndex, Item? selected)
    {
        Debug.Log("BattleMergeScrollModel ProductLineType: " + tp);
        var list = new List<MergeGraphScrollModel>();
        foreach (LineRow line in BoardRules.GetMergeByType(tp))
        {
            int[] ids = Utils.StrSplit2Int(line.Products, '|');
            var found = new bool[ids.Length];
            for (int i = 0; i < ids.Length; i++) found[i] = Records.Battle?.IsUnlockProduct(ids[i]) ?? false;
            list.Add(new MergeGraphScrollModel { Name = line.Name, ProductIds = ids, Discovered = found });
        }
        // Stable: lines of equal length keep the table's order.
        var sorted = list.Select((m, i) => (m, i)).OrderByDescending(x => x.m.ProductIds.Length).ThenBy(x => x.i).Select(x => x.m).ToList();
        jumpIndex = 0;
        if (selected != null)
            for (int i = 0; i < sorted.Count; i++)
                if (Array.IndexOf(sorted[i].ProductIds, selected.Data.Id) >= 0) { jumpIndex = i; break; }
        return sorted;
    }
}

/// <summary>Row heights of the merge chart by size class, and their sum for a list.</summary>
public static class MergeChartScrollParams
{
    public static readonly float[] Heights = { 220, 346, 475, 595 };
}
