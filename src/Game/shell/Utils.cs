using System.Globalization;

namespace Game.Shell;

/// <summary>Parsers of configuration text and the weighted random choice.</summary>
public static partial class Utils
{
    /// <summary>
    /// Decimal ints separated by <paramref name="separator"/>. At the first piece that is not a number
    /// it logs and stops; the slots from there on stay 0.
    /// </summary>
    public static int[] StrSplit2Int(string str, char separator)
    {
        if (string.IsNullOrEmpty(str))
            return Array.Empty<int>();
        string[] pieces = str.Split(separator);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
            {
                result[i] = 0;
                Engine.Core.Debug.LogError("[strSplit2Int] invalid str:" + str);
                return result;
            }
        }
        return result;
    }

    /// <summary>
    /// An index drawn by weight with the engine's seeded generator: each index wins in proportion to its
    /// weight. The walk takes the first weight greater than the remaining draw, so a weight of 0 is never picked.
    /// </summary>
    public static int GetWeightRandomIndex(ref int[] weights)
    {
        if (weights == null || weights.Length < 2)
            return 0;
        int sum = 0;
        for (int i = 0; i < weights.Length; i++)
            sum += weights[i];
        int r = Engine.Core.EngineRandom.Range(0, sum);
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > r)
                return i;
            r -= weights[i];
        }
        return 0;
    }
}
