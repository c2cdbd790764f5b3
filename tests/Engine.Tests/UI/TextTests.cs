/*
 * Checks how Text parses colour markup, breaks and truncates lines, picks a best-fit size and
 * places its lines. Most tests make a label with Label and read properties such as lineCount or
 * cachedFontSize straight after a change, without stepping a frame. Those that need the drawn
 * result pass a RecordingRenderer to CanvasSystem.Draw and inspect the recorded runs. Expected
 * numbers rest on headless metrics of 0.55 × size per character and 1.2 × size per line.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    private static Text Label(UiFixture f, string s, float w, float h, int size = 20)
    {
        var t = UiFixture.Rect("label", f.Canvas.transform, 0, 0, w, h).gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.text = s;
        return t;
    }

    [Fact]
    public void Colour_markup_draws_runs_in_their_colours_and_unknown_tags_stay_text()
    {
        using var f = new UiFixture();
        var t = Label(f, "<color=#FF0000>Red</color> and <color=yellow><b>gold</b></color> <x>", 1000, 100);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The half alpha shows that a tag replaces only red, green and blue; the label's own alpha
        // still applies to each run.
        t.color = new Color(1, 1, 1, 0.5f);
        Assert.Equal("Red and gold <x>", t.plainText);

        var r = new RecordingRenderer();
        CanvasSystem.Draw(r);
        // The bold tag disappears without starting a run, while the unknown tag joins the space
        // before it, since both have the label's colour.
        Assert.Equal(new[] { "Red", " and ", "gold", " <x>" }, r.Texts.Select(x => x.text));
        Assert.Equal(new Color(1, 0, 0, 0.5f), r.Texts[0].color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), r.Texts[1].color);
        Assert.Equal(new Color(1, 1, 0, 0.5f), r.Texts[2].color);
        // Pieces of one line follow each other.
        Assert.True(r.Texts[1].pos.X > r.Texts[0].pos.X && r.Texts[2].pos.X > r.Texts[1].pos.X);
        Assert.Equal(r.Texts[0].pos.Y, r.Texts[3].pos.Y);
    }

    [Theory]
    // Headless glyphs are 0.55 × size wide: at size 20 a 100-wide box holds 9 characters.
    [InlineData("hello world again", HorizontalWrapMode.Wrap, 3)]
    [InlineData("hello world again", HorizontalWrapMode.Overflow, 1)]
    [InlineData("one\ntwo", HorizontalWrapMode.Overflow, 2)]
    [InlineData("", HorizontalWrapMode.Wrap, 0)]
    public void Wrapping_breaks_at_spaces_and_explicit_newlines(string s, HorizontalWrapMode mode, int lines)
    {
        using var f = new UiFixture();
        // The box is high enough for three lines of 24, so truncation cannot lower the count.
        var t = Label(f, s, 100, 500);
        t.horizontalOverflow = mode;
        Assert.Equal(lines, t.lineCount);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit()
    {
        using var f = new UiFixture();
        // Two words with their space are five characters, 55 wide, which is too much for 40, while
        // one word takes 22.
        var t = Label(f, "aa bb cc dd ee", 40, 50); // one word a line, 24 high each: two fit
        Assert.Equal(2, t.lineCount);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(5, t.lineCount);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        using var f = new UiFixture();
        var t = Label(f, "abcdefghij", 100, 30);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        // Size 19 would already be 104.5 wide.
        Assert.Equal(18, t.cachedFontSize); // width: 10 × 0.55 × 18 = 99
        t.text = "ab";
        // Size 26 would be 31.2 high, over the 30 allowed, so height is now the limit.
        Assert.Equal(25, t.cachedFontSize); // height: 1.2 × 25 = 30
    }

    [Fact]
    public void Preferred_size_measures_the_longest_line()
    {
        using var f = new UiFixture();
        var t = Label(f, "abc\n<color=red>abcdef</color>", 500, 500, size: 10);
        // Tags take no width: the longest line counts as the six characters of "abcdef", 33 units.
        Assert.Equal(6 * 10 * 0.55f, t.preferredWidth, 3);
        Assert.Equal(2 * 12f, t.preferredHeight, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 176f)]
    [InlineData(TextAnchor.MiddleCenter, 72.5f, 88f)]
    [InlineData(TextAnchor.LowerRight, 145f, 0f)]
    public void Alignment_places_the_line_in_the_box(TextAnchor anchor, float x, float y)
    {
        using var f = new UiFixture(1080, 1920); // scale 1: reference units are pixels
        // The line is 5 × 0.55 × 20 = 55 wide and 24 high, leaving 145 and 176 spare in the box.
        // The recorded position is the line's lower left corner with y upwards, so upper left
        // gives (0, 176) and the centre half of each.
        var t = Label(f, "hello", 200, 200);
        t.alignment = anchor;
        var r = new RecordingRenderer();
        CanvasSystem.Draw(r);
        Assert.Equal(x, r.Texts[0].pos.X, 2);
        Assert.Equal(y, r.Texts[0].pos.Y, 2);
    }

    [Fact]
    public void Best_fit_with_tight_line_spacing_keeps_every_line()
    {
        using var f = new UiFixture();
        var t = Label(f, "ab\ncd", 1000, 36);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.lineSpacing = 0.5f;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        // One line of 1.2 × size, then half a line more: 1.8 × 20 = 36.
        Assert.Equal(20, t.cachedFontSize);
        // Size 21 would need 37.8. Truncation has to use the same height rule as the fit, or it
        // would drop the second line at the chosen size.
        Assert.Equal(2, t.lineCount);
    }

    /// <summary>
    /// Unclosed tags and stray closing tags vanish, a lone or unfinished bracket stays as text, and
    /// an unknown colour keeps its opening tag visible while its closing tag is still removed. Nine
    /// nested openings with only two closings must parse as well.
    /// </summary>
    [Theory]
    [InlineData("<color=red>", "")]
    [InlineData("abc<color=red>", "abc")]
    [InlineData("</color>abc</color>", "abc")]
    [InlineData("a<b", "a<b")]
    [InlineData("x<", "x<")]
    [InlineData("<>", "<>")]
    [InlineData("<<color=red>x", "<x")]
    [InlineData("<color=nope>x</color>", "<color=nope>x")]
    [InlineData("<color=red><color=red><color=red><color=red><color=red><color=red><color=red><color=red><color=red>deep</color></color>", "deep")]
    public void Markup_at_the_edges_and_unknown_tags_parse_without_losing_text(string source, string plain)
    {
        using var f = new UiFixture();
        var t = Label(f, source, 1000, 100);
        Assert.Equal(plain, t.plainText);
        // Nothing is recorded for checking; drawing just has to get through each odd input without
        // an exception.
        CanvasSystem.Draw(new RecordingRenderer());
        Assert.Equal(plain.Length == 0 ? 0 : 1, t.lineCount);
    }
}

/// <summary>
/// Checks the static Text.sizeScale, which affects all labels and must not leak from one host into
/// the next.
/// </summary>
public class TextSizeScaleTests
{
    [Fact]
    public void The_size_scale_resizes_laid_out_labels_and_their_best_fit_and_a_new_host_starts_at_one()
    {
        // The block disposes the first fixture before the second is made, with the scale still at
        // 1.25.
        using (var f = new UiFixture())
        {
            var plain = UiFixture.Rect("a", f.Canvas.transform, 0, 0, 1000, 200).gameObject.AddComponent<Text>();
            plain.fontSize = 40;
            plain.text = "abc";
            var fit = UiFixture.Rect("b", f.Canvas.transform, 0, 300, 1000, 200).gameObject.AddComponent<Text>();
            fit.resizeTextForBestFit = true;
            fit.resizeTextMinSize = 10;
            // "abc" at 40 is only 66 × 48 in a 1000 × 200 box, so the maximum decides the size.
            // The scale therefore has to raise that maximum as well: 40 × 1.25 = 50.
            fit.resizeTextMaxSize = 40;
            fit.text = "abc";
            Assert.Equal(40, plain.cachedFontSize);
            Assert.Equal(40, fit.cachedFontSize);

            Text.sizeScale = 1.25f;
            Assert.Equal(50, plain.cachedFontSize);
            Assert.Equal(50, fit.cachedFontSize);
            Assert.Equal(3 * 50 * 0.55f, plain.preferredWidth, 2);
        }
        using var g = new UiFixture();
        Assert.Equal(1f, Text.sizeScale);
    }
}
