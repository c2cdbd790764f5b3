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
        string dir = _h.DataDir;
        _h.Dispose();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    [Fact]
    public void a_local_copy_in_the_versioned_folder_wins_over_the_packaged_asset()
    {
        string packaged = LoadMgr.LoadText("Json/cfbt_reward");
        Assert.NotNull(packaged);

        FileMgr.WriteFile("Json/cfbt_reward.json", """{ "7": { "id": 7, "items": "2,5" } }""");

        Assert.Equal(_h.DataDir + "/1.0.0/Json/cfbt_reward.json", FileMgr.GetPath("Json/cfbt_reward.json"));
        Assert.True(File.Exists(Path.Combine(_h.DataDir, "1.0.0", "Json", "cfbt_reward.json")));
        var table = LoadMgr.LoadJson<Dictionary<string, cfbt_reward>>("Json/cfbt_reward");
        Assert.Equal("2,5", Assert.Single(table).Value.items);
    }

    [Fact]
    public void missing_and_unreadable_assets_are_logged_and_answer_nothing()
    {
        Assert.Null(LoadMgr.LoadText("Json/no_such_table"));
        Assert.Equal(1, _h.ErrorsContaining("load text error file:Json/no_such_table"));

        FileMgr.WriteFile("Json/broken.json", "{ nope");
        Assert.Null(LoadMgr.LoadJson<Dictionary<string, cfbt_reward>>("Json/broken"));
        Assert.Equal(1, _h.ErrorsContaining("Json/broken"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("Json/../../escape.json")]
    [InlineData("/tmp/escape.json")]
    public void paths_that_leave_the_versioned_folder_are_refused(string path)
    {
        FileMgr.WriteFile(path, "x");
        Assert.False(FileMgr.IsExistsByLoc(path));
        Assert.False(File.Exists(Path.Combine(_h.DataDir, "escape.json")));
        Assert.Equal(1, _h.ErrorsContaining("WriteFile refused path:"));
    }

    [Fact]
    public void product_line_icons_use_the_selected_variant()
    {
        Assert.Equal("Textures/ProductLineIcon/Fruit2", ResManager.ProductLineTypeIconPath(Line.Fruit, true));
        Assert.Equal("Textures/ProductLineIcon/Fruit", ResManager.ProductLineTypeIconPath(Line.Fruit, false));
    }

    [Fact]
    public void an_atlas_without_the_sprite_logs_each_call_and_stays_loaded()
    {
        Engine.Resources.Register("Atlas/ui/ok", () => Engine.Sprite.CreatePlaceholder("ok", new Engine.Color(1, 1, 1, 1)));
        Assert.NotNull(LoadMgr.LoadAtlasSprite("Atlas/ui", "ok"));
        Assert.Null(LoadMgr.LoadAtlasSprite("Atlas/ui", "nope"));
        Assert.Null(LoadMgr.LoadAtlasSprite("Atlas/ui", "nope"));
        Assert.Equal(2, _h.ErrorsContaining("Sprite nope not found in the atlas Atlas/ui"));
        Assert.True(LoadMgr.HasAtlas("Atlas/ui"));
    }

    enum Line { Vegetables = 100, Fruit = 101 }
}
