using System.Globalization;

namespace Game.Shell;

public static class StringExtensions
{
    /// <summary>Ints from the pieces of <paramref name="text"/>; a piece that is not a number throws.</summary>
    public static int[] ToInt(this string text, char separator)
    {
        if (string.IsNullOrEmpty(text))
            return Array.Empty<int>();
        string[] pieces = text.Split(separator);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = int.Parse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
        return result;
    }

    /// <summary>One row per piece of <paramref name="da"/> split on <paramref name="one"/>, <paramref name="col"/> columns from the row split on <paramref name="two"/>.</summary>
    public static int[,] ToInt(this string da, int col, char one, char two)
    {
        if (string.IsNullOrEmpty(da))
            return new int[0, col];
        string[] rows = da.Split(one);
        var result = new int[rows.Length, col];
        for (int r = 0; r < rows.Length; r++)
        {
            int[] cells = rows[r].ToInt(two);
            for (int c = 0; c < col && c < cells.Length; c++)
                result[r, c] = cells[c];
        }
        return result;
    }
}
