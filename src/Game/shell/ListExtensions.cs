namespace Game.Shell;

public static class ListExtensions
{
    /// <summary>Removes and returns the element at <paramref name="index"/>; -1 is the last.</summary>
    public static T Pop<T>(this List<T> list, int index = -1)
    {
        if (index == -1)
            index = list.Count - 1;
        T v = list[index];
        list.RemoveAt(index);
        return v;
    }

    public static T Random<T>(this List<T> list) => list[GameRandom.Random(list.Count)];

    /// <summary>Removes a random element, keeping the order of the rest.</summary>
    public static T RandomPop<T>(this List<T> list) => list.Pop(GameRandom.Random(list.Count));

    /// <summary>Removes a random element by moving the last one into its place.</summary>
    public static T RandomPopFast<T>(this List<T> list)
    {
        int i = GameRandom.Random(list.Count);
        T v = list[i];
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
        return v;
    }

    /// <summary>Shuffles in place: each position from the last down swaps with one at or before it.</summary>
    public static void RandomSort<T>(this List<T> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            int j = GameRandom.Random(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// An index drawn by weight: the first whose running sum of weights exceeds a draw in [0, sum), so
    /// each index wins in proportion to its weight and a weight of 0 is never picked; 0 if none.
    /// </summary>
    public static int Weight(this List<int> weights)
    {
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
            sum += weights[i];
        int r = GameRandom.Random(sum);
        int run = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            run += weights[i];
            if (run > r)
                return i;
        }
        return 0;
    }
}
