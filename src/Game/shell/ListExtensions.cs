namespace Game.Shell;

public static class ListExtensions
{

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
