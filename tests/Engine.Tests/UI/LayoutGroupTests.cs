/*
 * Checks how a horizontal layout group shares its width among children. Row() builds a group from
 * a list of minimum width, preferred width and active flag, runs one frame and returns left edge
 * and width of the active children in reference units. The tests cover a row too narrow for its
 * children and one with room to spare.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests
{
    // Left edges (x from the group's left, reference units) and widths of the children of a row.
    private static (float x, float w)[] Row(float groupWidth, TextAnchor align, params (float min, float pref, bool active)[] kids)
    {
        using var f = new UiFixture();
        var area = UiFixture.Rect("row", f.Canvas.transform, 0, 0, groupWidth, 100);
        var row = area.gameObject.AddComponent<HorizontalLayoutGroup>();
        // Left on, this would hand the spare room to the children and leave nothing for the
        // alignment to place.
        row.childForceExpandWidth = false;
        row.childAlignment = align;
        row.spacing = 10;
        var rts = kids.Select((k, i) =>
        {
            var rt = UiFixture.Rect("c" + i, area, 0, 0, 1, 1);
            var le = rt.gameObject.AddComponent<LayoutElement>();
            le.minWidth = k.min;
            le.preferredWidth = k.pref;
            if (!k.active) rt.gameObject.SetActive(false);
            return rt;
        }).ToArray();
        f.T.Step();
        float s = f.Canvas.scaleFactor;
        // Inactive children are left out, so the result can be shorter than the input.
        return rts.Where(r => r.gameObject.activeSelf)
            .Select(r => (MathF.Round((r.WorldRect.xMin - area.WorldRect.xMin) / s, 2), MathF.Round(r.WorldRect.width / s, 2)))
            .ToArray();
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.UpperRight)]
    public void Children_shrunk_towards_their_minimum_fill_the_row_from_its_left(TextAnchor align)
    {
        // 210 wanted, 110 there: both shrink to 50 and the pair exactly fills the row whatever the alignment.
        var r = Row(110, align, (0, 100, true), (0, 100, true));
        Assert.Equal(new[] { (0f, 50f), (60f, 50f) }, r);
    }

    [Fact]
    public void Inactive_children_take_no_room_and_spare_room_follows_the_alignment()
    {
        var r = Row(300, TextAnchor.UpperRight, (0, 100, true), (0, 100, false), (0, 50, true));
        // The active pair takes 100 + 10 + 50 = 160 of 300, so it starts at 140 and the second
        // child at 140 + 110 = 250. Counting the hidden child and its spacing would have moved the
        // start to 30.
        Assert.Equal(new[] { (140f, 100f), (250f, 50f) }, r);
    }
}
