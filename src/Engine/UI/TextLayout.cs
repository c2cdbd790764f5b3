/*
 * Turns a label's text into positioned segments ready to draw. EnsurePlain strips the markup into
 * _plain and _runs; BreakLines cuts that into _lines, at a size that best fit may search for
 * through Fits; EnsureLayout then truncates and aligns the lines, and AddSegments splits them by
 * run. Positions in lines, runs and segments all index _plain, so EnsurePlain must come before any
 * measuring or breaking.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.UI;

public partial class Text
{
    /// <summary>
    /// Reused from one text to the next; characters from _plainLength on are leftovers.
    /// </summary>
    private char[] _plain = new char[16];
    private int _plainLength;
    private string? _parsedText;
    private bool _parsedRich;
    private readonly List<TextRun> _runs = new(2);

    // Lines as (start, length) into _plain; reused between layouts.
    private readonly List<(int start, int length)> _lines = new(4);
    private readonly List<TextSegment> _segments = new(4);
    private bool _layoutValid;
    private Rect _layoutRect;
    private Font? _layoutFont;
    private int _usedSize;
    private int _layoutScaleVersion;
    private int _lineCount;

    private void EnsurePlain()
    {
        // Strings cannot change, so the same reference means the same text. The parsed text starts
        // as null, which forces the first parse.
        if (ReferenceEquals(_parsedText, _text) && _parsedRich == _richText) return;
        _plainLength = TextMarkup.Parse(_text, _richText, ref _plain, _runs);
        _parsedText = _text;
        _parsedRich = _richText;
    }

    private Vector2 Measure(int start, int length, float size)
    {
        var span = _plain.AsSpan(start, length);
        var backend = EngineHost.Current?.Backend;
        return backend != null ? backend.MeasureText(font, span, size) : new Vector2(length * size * 0.55f, size * 1.2f);
    }

    /// <summary>
    /// Measures an empty span for its height and falls back to 1.2 times the size when that is not
    /// positive.
    /// </summary>
    private float LineHeight(float size) => Measure(0, 0, size).Y is var h && h > 0 ? h : size * 1.2f;

    /// <summary>Greedy word wrap; returns the line count and fills <paramref name="into"/> when given.</summary>
    private int BreakLines(float size, float maxWidth, List<(int, int)>? into)
    {
        into?.Clear();
        int count = 0;
        int lineStart = 0;
        int i = 0;
        while (i <= _plainLength)
        {
            // Find the end of this hard line.
            int hardEnd = i;
            while (hardEnd < _plainLength && _plain[hardEnd] != '\n') hardEnd++;
            // With no width limit the hard line is taken whole, without measuring it.
            if (float.IsPositiveInfinity(maxWidth) || Measure(lineStart, hardEnd - lineStart, size).X <= maxWidth)
            {
                into?.Add((lineStart, hardEnd - lineStart));
                count++;
            }
            else
            {
                int cur = lineStart, lastBreak = -1;
                for (int j = lineStart; j <= hardEnd; j++)
                {
                    bool atSpace = j == hardEnd || _plain[j] == ' ';
                    if (!atSpace) continue;
                    // Breaks at the previous space once the piece up to this one is too wide. With
                    // room for 5 equal characters, "aa bb cc" becomes "aa bb" and "cc", and the
                    // space between is dropped. A single word that is too wide stays whole, as it
                    // has no earlier space.
                    if (Measure(cur, j - cur, size).X > maxWidth && lastBreak > cur)
                    {
                        into?.Add((cur, lastBreak - cur));
                        count++;
                        cur = lastBreak + 1;
                    }
                    lastBreak = j;
                }
                into?.Add((cur, hardEnd - cur));
                count++;
            }
            // A trailing line break still yields a last, empty line: "a\n" counts as 2.
            if (hardEnd >= _plainLength) break;
            i = hardEnd + 1;
            lineStart = i;
        }
        // The loop counts one empty line for empty text; this turns it into none.
        if (_plainLength == 0) { into?.Clear(); return 0; }
        return count;
    }

    private bool Fits(int size, Rect r)
    {
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        // Uses _lines as scratch space, so its contents afterwards belong to the size last tried.
        int n = BreakLines(size, wrap ? r.width : float.PositiveInfinity, _lines);
        // The same block height the layout draws: a full first line, then one step per further line.
        float lh = LineHeight(size);
        float h = n == 0 ? 0 : lh + (n - 1) * lh * _lineSpacing;
        if (h > r.height + 0.01f) return false;
        // Also catches a single word wider than the box when wrapping.
        foreach (var (s, l) in _lines) if (Measure(s, l, size).X > r.width + 0.01f) return false;
        return true;
    }

    private void EnsureLayout()
    {
        EnsurePlain();
        var r = rectTransform.rect;
        // Compares the font in use, so a label without its own font also notices a different
        // default.
        if (_layoutValid && r == _layoutRect && ReferenceEquals(_layoutFont, font) && _layoutScaleVersion == s_sizeScaleVersion) return;
        _layoutValid = true;
        _layoutScaleVersion = s_sizeScaleVersion;
        _layoutRect = r;
        _layoutFont = font;
        _segments.Clear();

        int size = Scaled(_fontSize);
        if (_bestFit)
        {
            int lo = Scaled(Math.Min(_minSize, _maxSize)), hi = Scaled(Math.Max(_minSize, _maxSize));
            // Starts from the smallest size, which is kept when nothing fits. The halving search
            // relies on smaller sizes fitting whenever a larger one does: for 10 to 40 it tries 25
            // first, then 33 or 17.
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid, r)) { size = mid; lo = mid + 1; } else hi = mid - 1;
            }
        }
        _usedSize = size;
        bool wrap = _horizontalOverflow == HorizontalWrapMode.Wrap;
        // Needed again after best fit, whose last trial may have been a size that was rejected.
        int n = BreakLines(size, wrap ? r.width : float.PositiveInfinity, _lines);
        float lh = LineHeight(size);
        float step = lh * _lineSpacing;
        // Height 70 with lines and steps of 20 keeps floor(2.5 + 1.0001) = 3 lines. The extra
        // 0.0001 saves a line that fits exactly from being lost to rounding.
        if (_verticalOverflow == VerticalWrapMode.Truncate && n > 1)
        {
            // Keep whole lines that fit; the first line always shows so a tight box never goes blank.
            int fit = Math.Max(1, (int)MathF.Floor((r.height - lh) / MathF.Max(0.0001f, step) + 1.0001f));
            if (fit < n) { _lines.RemoveRange(fit, n - fit); n = fit; }
        }
        _lineCount = n;
        float blockH = n == 0 ? 0 : lh + (n - 1) * step;

        // The anchor counts across, then down: 5 gives column 2 and row 1, right and middle.
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + blockH * 0.5f,
            _ => r.yMin + blockH,
        };
        for (int li = 0; li < n; li++)
        {
            var (ls, ll) = _lines[li];
            float w = Measure(ls, ll, size).X;
            float x = col switch { 0 => r.xMin, 1 => r.center.X - w * 0.5f, _ => r.xMax - w };
            // The lower edge of the line, with y pointing up: top 100, height 20 and step 30 put
            // the first line at 80 and the second at 50.
            float y = top - lh - li * step;
            AddSegments(ls, ll, x, y, size);
        }
    }

    private void AddSegments(int start, int length, float x, float y, int size)
    {
        int end = start + length;
        foreach (var run in _runs)
        {
            // Keeps the overlap of line and run. A line over 4 to 10 and a run over 7 to 12 share
            // 7 to 10; an empty line shares nothing and adds no segment.
            int a = Math.Max(start, run.start), b = Math.Min(end, run.start + run.length);
            if (b <= a) continue;
            // Shifts the piece by the width of the characters before it on the same line.
            float dx = a > start ? Measure(start, a - start, size).X : 0;
            _segments.Add(new TextSegment { start = a, length = b - a, position = new Vector2(x + dx, y), color = run.color, hasColor = run.hasColor });
        }
    }
}
