using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout controllers that are switched on. A pass first fits content sizes, deepest first (a parent
/// fits around children that already know their size), then lets layout groups place children,
/// outermost first (a child group lays out inside the size its parent gave it).
/// </summary>
internal static class LayoutRegistry
{
    private static readonly List<ContentSizeFitter> s_fitters = new(8);
    private static readonly List<LayoutGroup> s_groups = new(8);
    private static int[] s_depths = new int[8];

    internal static void Clear() { s_fitters.Clear(); s_groups.Clear(); }

    internal static void Add(ContentSizeFitter f) { if (!s_fitters.Contains(f)) s_fitters.Add(f); }
    internal static void Remove(ContentSizeFitter f) => s_fitters.Remove(f);
    internal static void Add(LayoutGroup g) { if (!s_groups.Contains(g)) s_groups.Add(g); }
    internal static void Remove(LayoutGroup g) => s_groups.Remove(g);

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    private static void SortByDepth<T>(List<T> list, bool deepestFirst) where T : Component
    {
        if (s_depths.Length < list.Count) s_depths = new int[list.Count * 2];
        for (int i = 0; i < list.Count; i++) s_depths[i] = Depth(list[i].transform);
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int d = s_depths[i], j = i - 1;
            while (j >= 0 && (deepestFirst ? s_depths[j] < d : s_depths[j] > d))
            {
                list[j + 1] = list[j]; s_depths[j + 1] = s_depths[j]; j--;
            }
            list[j + 1] = item; s_depths[j + 1] = d;
        }
    }

    internal static void Run()
    {
        if (s_fitters.Count == 0 && s_groups.Count == 0) return;
        SortByDepth(s_fitters, deepestFirst: true);
        SortByDepth(s_groups, deepestFirst: false);
        for (int i = 0; i < s_fitters.Count; i++)
        {
            var f = s_fitters[i];
            if (f.isActiveAndEnabled) try { f.SetSize(); } catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < s_groups.Count; i++)
        {
            var g = s_groups[i];
            if (g.isActiveAndEnabled) try { g.SetLayout(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
