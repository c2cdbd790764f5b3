using Engine;
using Game.Boot;
using Game.Data;

namespace Game.Tests.boot;

public class GalleryTests
{
    public static TheoryData<string> Names => new(GalleryScreens.names);

    static GameTestHost Open(string name)
    {
        var game = GameTestHost.Boot(untilMain: false);
        Assert.True(GalleryOpen.install(name));
        return game;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_screen_opens_on_its_prepared_save_and_settles_without_errors(string name)
    {
        using var game = Open(name);
        Assert.True(game.StepUntil(() => GalleryOpen.settled, 60 * 30), "not settled: " + string.Join("\n", game.Logs.TakeLast(15).Select(l => l.text)));
        Assert.True(GalleryOpen.shown, name + " is not what the window shows");
        Assert.True(GalleryOpen.current.shows());
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception && !RestorationNotice(l.text));
        Assert.Equal(GallerySave.Level, DB.User.level);
    }

    // Buying a step while its group still has another open opens the next group early and says so (the
    // restoration rules log it and go on); the prepared save buys its steps that way.
    static bool RestorationNotice(string text) =>
        text.StartsWith("setNextGroup  openSteps.Count", StringComparison.Ordinal) || text.StartsWith("addNextGroupSteps isHave err", StringComparison.Ordinal);

    [Fact]
    public void The_prepared_save_is_a_save_a_plain_start_brings_back()
    {
        using var game = Open("board");
        Assert.True(game.StepUntil(() => GalleryOpen.settled, 60 * 30));
        int items = GBattle.productManager.Count;
        game.Restart();

        Assert.Null(GalleryOpen.current);
        Assert.Equal(GallerySave.Level, DB.User.level);
        Assert.Equal(GallerySave.Gold, DB.User.getItem(Game.Model.MyItemType.Gold));
        Assert.Equal(1102, GallerySave.at(4, 3)?.data.id);
        Assert.Equal(items, GBattle.productManager.Count);
    }

    [Fact]
    public void Unknown_names_arm_nothing()
    {
        GalleryOpen.Reset();
        Assert.False(GalleryOpen.install("nope"));
        Assert.Null(GalleryOpen.current);
        Assert.Contains("board", GalleryScreens.names);
        Assert.Equal(GalleryScreens.names.Count(), GalleryScreens.names.Distinct().Count());
    }
}
