/*
 * Turns marked-up text into a character buffer without tags and a list of colour runs that index
 * into it. Parse scans once and passes the text between '<' and the next '>' to ReadTag, which
 * classifies it. Colour tags move a depth counter over a small stack, and Flush closes the current
 * run at each such change and once more at the end. For example, "a<color=red>b</color>c" gives
 * "abc" and three runs of length 1, the middle one red.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Strips colour markup (&lt;color=#RRGGBB&gt;, &lt;color=yellow&gt;, nested) into plain characters and colour runs.
/// &lt;b&gt;, &lt;i&gt; and &lt;size=N&gt; are removed and draw as plain text. Anything that is not a known tag stays as text.
/// </summary>
internal static class TextMarkup
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new(0, 1, 1), ["cyan"] = new(0, 1, 1), ["black"] = Color.black, ["blue"] = Color.blue,
        ["brown"] = new(0.647f, 0.165f, 0.165f), ["darkblue"] = new(0, 0, 0.627f), ["fuchsia"] = new(1, 0, 1),
        ["magenta"] = new(1, 0, 1), ["green"] = new(0, 0.502f, 0), ["grey"] = new(0.502f, 0.502f, 0.502f),
        ["gray"] = new(0.502f, 0.502f, 0.502f), ["lightblue"] = new(0.678f, 0.847f, 0.902f), ["lime"] = new(0, 1, 0),
        ["maroon"] = new(0.502f, 0, 0), ["navy"] = new(0, 0, 0.502f), ["olive"] = new(0.502f, 0.502f, 0),
        ["orange"] = new(1, 0.647f, 0), ["purple"] = new(0.502f, 0, 0.502f), ["red"] = Color.red,
        ["silver"] = new(0.753f, 0.753f, 0.753f), ["teal"] = new(0, 0.502f, 0.502f), ["white"] = Color.white,
        ["yellow"] = new(1, 1, 0),
    };

    /// <summary>Fills <paramref name="plain"/> (grown as needed) and the runs; returns the plain length.</summary>
    public static int Parse(string source, bool richText, ref char[] plain, List<TextRun> runs)
    {
        runs.Clear();
        // The plain text is never longer than the source, so this one check covers the writes
        // below. A larger buffer replaces the old one without copying, and may exceed the text, so
        // callers must go by the returned length.
        if (plain.Length < source.Length) plain = new char[Math.Max(source.Length, plain.Length * 2)];
        if (!richText || source.IndexOf('<') < 0)
        {
            source.CopyTo(0, plain, 0, source.Length);
            if (source.Length > 0) runs.Add(new TextRun { start = 0, length = source.Length });
            return source.Length;
        }

        // Eight colours are stored, but depth keeps counting beyond that so closing tags still
        // pair up. A ninth nested colour is drawn in the eighth one's.
        Span<Color> stack = stackalloc Color[8];
        int depth = 0, n = 0, runStart = 0;
        var s = source.AsSpan();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                // The index is relative to i, and -1 when no '>' follows, in which case the '<' is
                // kept as text.
                int close = s[i..].IndexOf('>');
                if (close > 0)
                {
                    var kind = ReadTag(s.Slice(i + 1, close - 1), out var tagColor);
                    if (kind != Tag.None)
                    {
                        if (kind is Tag.OpenColor or Tag.CloseColor)
                        {
                            // Flushed before depth changes, so the text gathered so far keeps the
                            // colour it was written under.
                            Flush(runs, runStart, n, depth, stack);
                            runStart = n;
                            if (kind == Tag.OpenColor) { if (depth < stack.Length) stack[depth] = tagColor; depth++; }
                            else if (depth > 0) depth--;
                        }
                        // Lands on the '>', which the loop's own increment then steps past.
                        i += close;
                        continue;
                    }
                }
            }
            plain[n++] = s[i];
        }
        Flush(runs, runStart, n, depth, stack);
        return n;
    }

    private enum Tag { None, Ignored, OpenColor, CloseColor }

    private static void Flush(List<TextRun> runs, int start, int end, int depth, Span<Color> stack)
    {
        // Adjacent tags enclose no characters and must not leave empty runs.
        if (end <= start) return;
        var c = depth > 0 ? stack[Math.Min(depth, stack.Length) - 1] : Color.white;
        runs.Add(new TextRun { start = start, length = end - start, color = c, hasColor = depth > 0 });
    }

    private static Tag ReadTag(ReadOnlySpan<char> tag, out Color color)
    {
        color = Color.white;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/size", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
            return Tag.Ignored;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Tag.CloseColor;
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return Tag.None;
        // Skips the six characters of "color=", then strips spaces, double quotes and single
        // quotes, so color="red" is looked up as red.
        var v = tag[6..].Trim().Trim('"').Trim('\'');
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v.ToString(), out color) ? Tag.OpenColor : Tag.None;
        // Looks the name up by span, without making a string. An unknown name yields None, which
        // leaves the tag visible in the text.
        return Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(v, out color) ? Tag.OpenColor : Tag.None;
    }
}
