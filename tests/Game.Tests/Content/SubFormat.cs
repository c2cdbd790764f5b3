using System.Globalization;

namespace Game.Tests.Content;

/// <summary>
/// Strict readers for the small text formats inside table fields. The game's own parser keeps going
/// past a bad number (leaving zeros); the content check must not, so these fail on any bad piece.
/// </summary>
static class SubFormat
{
    static bool num(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>Ints joined by one separator; empty text is an empty list.</summary>
    public static bool tryInts(string? text, char sep, out int[] values)
    {
        values = [];
        if (string.IsNullOrEmpty(text))
            return true;
        string[] parts = text.Split(sep);
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!num(parts[i], out list[i]))
                return false;
        values = list;
        return true;
    }

    public static bool tryBarPair(string? text, out int a, out int b)
    {
        a = b = 0;
        if (!tryInts(text, '|', out int[] v) || v.Length != 2)
            return false;
        (a, b) = (v[0], v[1]);
        return true;
    }

    /// <summary>"type,amount|type,amount".</summary>
    public static bool tryRewardItems(string? text, out List<(int type, int amount)> items)
    {
        items = new();
        if (string.IsNullOrEmpty(text))
            return true;
        foreach (string piece in text.Split('|'))
        {
            if (!tryInts(piece, ',', out int[] v) || v.Length != 2)
                return false;
            items.Add((v[0], v[1]));
        }
        return true;
    }

    /// <summary>"id,state,weight|..." of a generator.</summary>
    public static bool tryBorn(string? text, out List<(int id, int state, int weight)> born)
    {
        born = new();
        if (string.IsNullOrEmpty(text))
            return true;
        foreach (string piece in text.Split('|'))
        {
            if (!tryInts(piece, ',', out int[] v) || v.Length != 3)
                return false;
            born.Add((v[0], v[1], v[2]));
        }
        return true;
    }

    /// <summary>A map cell: "id,state" or "id,state,unlockLv"; empty means no item.</summary>
    public static bool tryCell(string? text, out int id, out int state, out int unlockLv)
    {
        id = state = unlockLv = 0;
        if (string.IsNullOrEmpty(text))
            return true;
        if (!tryInts(text, ',', out int[] v) || v.Length is < 2 or > 3)
            return false;
        id = v[0];
        state = v[1];
        unlockLv = v.Length == 3 ? v[2] : 0;
        return true;
    }
}
