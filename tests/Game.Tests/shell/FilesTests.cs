/*
 * Checks how game files are resolved between the packaged assets and a data folder named after the
 * version, and how missing or malformed assets are reported. `GameFiles` writes to the host's real
 * data directory, and `JsonLoader` then reads by asset name without the extension. Since real
 * files are created, each test ends by deleting that directory.
 */
using System.Text.Json;
using Game.Config;
using Game.Shell;

namespace Game.Tests.shell;

/// <summary>The versioned data folder and assets that prefer a downloaded copy.</summary>
public class FilesTests : IDisposable
{
    readonly ShellHost _h = new();

    public void Dispose()
    {
        // The path is read while the host is still alive, and the folder is deleted only after the
        // host has shut down.
        string dir = _h.DataDir;
        _h.Dispose();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    [Fact]
    public void A_local_copy_in_the_versioned_folder_wins_over_the_packaged_asset()
    {
        string packaged = JsonLoader.LoadText("Json/cfbt_reward");
        Assert.NotNull(packaged);

        GameFiles.WriteFile("Json/cfbt_reward.json", """{ "7": { "id": 7, "items": "2,5" } }""");

        Assert.Equal(_h.DataDir + "/1.0.0/Json/cfbt_reward.json", GameFiles.GetPath("Json/cfbt_reward.json"));
        Assert.True(File.Exists(Path.Combine(_h.DataDir, "1.0.0", "Json", "cfbt_reward.json")));
        var table = JsonLoader.LoadJson<Dictionary<string, RewardRow>>("Json/cfbt_reward");
        // A single row shows that the local copy replaces the packaged table instead of being
        // merged into it.
        Assert.Equal("2,5", Assert.Single(table).Value.Items);
    }

    [Fact]
    public void Missing_and_unreadable_assets_are_logged_and_answer_nothing()
    {
        Assert.Null(JsonLoader.LoadText("Json/no_such_table"));
        Assert.Equal(1, _h.ErrorsContaining("load text error file:Json/no_such_table"));

        GameFiles.WriteFile("Json/broken.json", "{ nope");
        Assert.Null(JsonLoader.LoadJson<Dictionary<string, RewardRow>>("Json/broken"));
        Assert.Equal(1, _h.ErrorsContaining("Json/broken"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("Json/../../escape.json")]
    [InlineData("/tmp/escape.json")]
    public void Paths_that_leave_the_versioned_folder_are_refused(string path)
    {
        GameFiles.WriteFile(path, "x");
        Assert.False(GameFiles.IsExistsByLoc(path));
        // In the second case `Json/..` cancels out and the next `..` climbs from `1.0.0` to the
        // data directory, which is where a stray file would appear.
        Assert.False(File.Exists(Path.Combine(_h.DataDir, "escape.json")));
        Assert.Equal(1, _h.ErrorsContaining("WriteFile refused path:"));
    }

    [Fact]
    public void Product_line_icons_use_the_selected_variant()
    {
        Assert.Equal("Textures/ProductLineIcon/Fruit2", ResourcePaths.ProductLineTypeIconPath(Line.Fruit, true));
        Assert.Equal("Textures/ProductLineIcon/Fruit", ResourcePaths.ProductLineTypeIconPath(Line.Fruit, false));
    }

    [Fact]
    public void An_atlas_without_the_sprite_logs_each_call_and_stays_loaded()
    {
        Engine.Assets.Resources.Register("Atlas/ui/ok", () => Engine.Assets.Sprite.CreatePlaceholder("ok", new Engine.Core.Color(1, 1, 1, 1)));
        Assert.NotNull(JsonLoader.LoadAtlasSprite("Atlas/ui", "ok"));
        Assert.Null(JsonLoader.LoadAtlasSprite("Atlas/ui", "nope"));
        // The repeated miss is deliberate: two calls must give two log entries, and a failed
        // lookup must not unload the atlas.
        Assert.Null(JsonLoader.LoadAtlasSprite("Atlas/ui", "nope"));
        Assert.Equal(2, _h.ErrorsContaining("Sprite nope not found in the atlas Atlas/ui"));
        Assert.True(JsonLoader.HasAtlas("Atlas/ui"));
    }

    /// <summary>
    /// The icon path is built from the member's name, not its number: `Fruit` gives `Fruit`, or
    /// `Fruit2` when the flag is true.
    /// </summary>
    enum Line { Vegetables = 100, Fruit = 101 }
}
