using RlFont = Raylib_cs.Font;

namespace Engine.RaylibBackend;

/// <summary>A font on the GPU plus a char → glyph table, so drawing and measuring look nothing up by search.</summary>
internal sealed unsafe class LoadedFont
{
    public readonly RlFont Font;
    public readonly bool Owned;
    public readonly RaylibFonts Owner;

    /// <summary>The glyph atlas lives in a shared texture page (which the page owns).</summary>
    public bool InPage { get; init; }

    /// <summary>Spacing between glyphs as a fraction of the size (the built-in pixel font needs some).</summary>
    public readonly float SpacingPerSize;

    private readonly Dictionary<char, int> _index = new();
    private readonly int _fallback;

    public LoadedFont(RaylibFonts owner, RlFont font, bool owned, float spacingPerSize)
    {
        Owner = owner;
        Font = font;
        Owned = owned;
        SpacingPerSize = spacingPerSize;
        _fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and <= char.MaxValue) _index.TryAdd((char)cp, i);
        }
        if (_index.TryGetValue('?', out var q)) _fallback = q;
    }

    public int GlyphIndex(char c) => _index.TryGetValue(c, out var i) ? i : _fallback;

    /// <summary>Pen advance of one glyph at <paramref name="size"/> pixels.</summary>
    public float Advance(int glyph, float size)
    {
        float scale = size / Font.BaseSize;
        int adv = Font.Glyphs[glyph].AdvanceX;
        return (adv == 0 ? Font.Recs[glyph].Width : adv) * scale + SpacingPerSize * size;
    }

    public float Width(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var c in text)
        {
            if (c == '\n' || c == '\r') continue;
            w += Advance(GlyphIndex(c), size);
        }
        return text.Length > 0 ? w - SpacingPerSize * size : 0;
    }
}
