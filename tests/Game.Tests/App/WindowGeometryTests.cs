using App;
using Engine.RaylibBackend;

namespace Game.Tests.App;

public class WindowGeometryTests
{
    static readonly WindowRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    // window x, y → shown on one of two side-by-side monitors
    [InlineData(100, 100, true)]
    [InlineData(2500, 300, true)]      // on the second monitor
    [InlineData(-470, 50, true)]       // mostly off the left edge, 70 px still showing
    [InlineData(-500, 50, false)]      // only 40 px of the top edge left
    [InlineData(4000, 100, false)]     // where a third monitor used to be
    [InlineData(300, -40, false)]      // title bar above every screen
    [InlineData(2000, 1010, false)]    // top edge at the bottom of the second monitor
    public void A_saved_place_counts_only_while_part_of_its_top_edge_is_on_a_monitor(int x, int y, bool shown) =>
        Assert.Equal(shown, WindowGeometry.IsOnScreen(new WindowRect(x, y, 540, 960), TwoMonitors));

    [Fact]
    public void A_saved_size_is_kept_within_the_largest_monitor()
    {
        var fitted = WindowGeometry.FitSize(new WindowRect(10, 10, 3000, 2000), TwoMonitors);
        Assert.Equal(new WindowRect(10, 10, 1920, 1080), fitted);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":10,\"Height\":10}")]
    [InlineData("null")]
    public void A_missing_broken_or_impossible_file_is_no_saved_place(string? text)
    {
        string dir = TestFolder.NewPath();
        Directory.CreateDirectory(dir);
        try
        {
            if (text != null) File.WriteAllText(Path.Combine(dir, WindowGeometry.FileName), text);
            Assert.Null(WindowGeometry.Load(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_place_and_fullscreen_state_survive_a_save_and_load()
    {
        string dir = TestFolder.NewPath();
        Directory.CreateDirectory(dir);
        try
        {
            new WindowGeometry { X = -300, Y = 40, Width = 800, Height = 1000, Fullscreen = true }.Save(dir);
            var g = WindowGeometry.Load(dir)!;
            Assert.Equal(new WindowRect(-300, 40, 800, 1000), g.Rect);
            Assert.True(g.Fullscreen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_window_size_on_the_command_line_wins_over_the_saved_one()
    {
        Assert.True(AppOptions.TryParse(new[] { "--window", "800x900" }, out var given, out _));
        Assert.True(given.WindowSizeGiven);
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out var none, out _));
        Assert.False(none.WindowSizeGiven);
    }
}
