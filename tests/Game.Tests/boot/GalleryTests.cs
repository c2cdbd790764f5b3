/*
 * Runs the gallery's named screens against a booted headless game. Open starts the host first and
 * then installs one screen by name; the tests step frames until GalleryOpen reports it settled,
 * then read the records, the board and the logs. GalleryOpen, Records and MergeBoard are static,
 * so what one step leaves there is visible to the next.
 */
using Engine.Core;
using Game.Boot;
using Game.Data;

namespace Game.Tests.boot;

public class GalleryTests
{
    public static TheoryData<string> Names => new(GalleryScreens.Names);

    static GameTestHost Open(string name)
    {
        var game = GameTestHost.Boot(untilMain: false);
        Assert.True(GalleryOpen.Install(name));
        return game;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_screen_opens_on_its_prepared_save_and_settles_without_errors(string name)
    {
        using var game = Open(name);
        // The limit passed is 60 * 30 = 1800; a screen that misses it fails with the last 15 log
        // lines in the message.
        Assert.True(game.StepUntil(() => GalleryOpen.Settled, 60 * 30), "not settled: " + string.Join("\n", game.Logs.TakeLast(15).Select(l => l.text)));
        Assert.True(GalleryOpen.Shown, name + " is not what the window shows");
        Assert.True(GalleryOpen.Current.Shows());
        Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
        Assert.Equal(GallerySave.Level, Records.User.Level);
    }

    [Fact]
    public void The_prepared_save_is_a_save_a_plain_start_brings_back()
    {
        using var game = Open("board");
        Assert.True(game.StepUntil(() => GalleryOpen.Settled, 60 * 30));
        // Counted before the restart, because the same static manager is read again afterwards.
        int items = MergeBoard.ProductManager.Count;
        game.Restart();

        Assert.Null(GalleryOpen.Current);
        Assert.Equal(GallerySave.Level, Records.User.Level);
        Assert.Equal(GallerySave.Gold, Records.User.GetItem(Game.Model.Goods.Gold));
        Assert.Equal(1102, GallerySave.At(4, 3)?.Data.Id);
        Assert.Equal(items, MergeBoard.ProductManager.Count);
    }

    [Fact]
    public void Unknown_names_arm_nothing()
    {
        // Clears a screen armed earlier in the process, which would otherwise make the null check
        // below fail.
        GalleryOpen.Reset();
        Assert.False(GalleryOpen.Install("nope"));
        Assert.Null(GalleryOpen.Current);
        Assert.Contains("board", GalleryScreens.Names);
        Assert.Equal(GalleryScreens.Names.Count(), GalleryScreens.Names.Distinct().Count());
    }
}
