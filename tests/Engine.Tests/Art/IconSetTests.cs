/*
 * Exercises IconSet parsing and lookup against the shared fixture JSON. xUnit builds a new
 * instance of the class for each test case, so the set is parsed afresh every time and the tests
 * can't affect one another.
 */
using Engine.Art;

namespace Engine.Tests.Art;

public class IconSetTests
{
    readonly IconSet _set = IconSet.Parse(ArtFixture.IconsJson);

    [Fact]
    public void Icons_take_the_set_defaults_unless_they_say_otherwise()
    {
        Assert.Equal("test", _set.Prefix);
        var circle = _set.Get("red-circle")!;
        // The expected tuple is left, top, width, height; this icon has the set's 16 by 16 box.
        Assert.Equal((0d, 0d, 16d, 16d), (circle.Left, circle.Top, circle.Width, circle.Height));
        var wide = _set.Get("green-wide")!;
        Assert.Equal((32d, 16d), (wide.Width, wide.Height));
    }

    [Fact]
    public void Aliases_resolve_to_their_parents_body_with_flips_combined()
    {
        var right = _set.Get("blue-right")!;
        Assert.Equal(_set.Get("blue-left")!.Body, right.Body);
        Assert.True(right.HFlip);
        // An alias of an alias keeps the flip of the middle link.
        Assert.True(_set.Get("blue-right-again")!.HFlip);
    }

    [Theory]
    [InlineData("loop-a")]
    [InlineData("orphan")]
    [InlineData("no-body")]
    [InlineData("not-in-set")]
    public void Broken_entries_are_absent(string name)
    {
        // The field initialiser has already parsed these entries without throwing, so a bad entry
        // costs only itself, and Contains must agree with Get.
        Assert.False(_set.Contains(name));
        Assert.Null(_set.Get(name));
    }

    [Fact]
    public void A_file_without_icons_is_refused()
    {
        Assert.Throws<FormatException>(() => IconSet.Parse("""{ "prefix": "x" }"""));
    }
}
