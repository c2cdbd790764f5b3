/*
 * Covers opening the game straight on a chosen screen: which data folders may receive the prepared
 * save, and how the screen name is parsed from the command line.
 */
using App;

namespace Game.Tests.App;

public class OpenScreenTests
{
    [Theory]
    [InlineData(false, false, true)]   // an empty folder takes the prepared save
    [InlineData(true, false, false)]   // a player's save is never overwritten
    [InlineData(true, true, true)]     // a folder the gallery prepared before may be prepared again
    public void Only_an_empty_or_gallery_data_folder_takes_the_prepared_save(bool save, bool marker, bool allowed)
    {
        string dir = new TestFolder("open-").Path;
        try
        {
            if (save) File.WriteAllText(Path.Combine(dir, "save.db"), "x");
            if (marker) OpenScreen.Mark(dir);
            string? refused = OpenScreen.CheckDataDir(dir);
            // CheckDataDir returns null to allow the folder and otherwise a refusal text, which
            // must name the folder.
            Assert.Equal(allowed, refused == null);
            if (!allowed) Assert.Contains(dir, refused);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_screen_name_is_read_and_checked()
    {
        Assert.True(AppOptions.TryParse(new[] { "--open", "store-items", "--screenshot", "s.png" }, out var o, out var error), error);
        Assert.Equal("store-items", o.Open);
        Assert.False(AppOptions.TryParse(new[] { "--open", "nope" }, out _, out error));
        // The rejected name was "nope", so "board" in the message can't be an echo of the input.
        Assert.Contains("board", error);
    }
}
