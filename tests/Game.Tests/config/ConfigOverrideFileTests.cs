/*
 * Exercises ConfigSource's default readers on real files, with only the error log replaced. The
 * constructor moves persistentDataPath to a fresh folder; writeOverride puts a download there
 * under the application version and "Json", and Init then has to choose between it and the
 * packaged table. The data path is global to the process, so Dispose restores it before deleting
 * the folder.
 */
using Game.Config;

namespace Game.Tests.config;

/// <summary>The default sources: packaged tables beside the binaries, downloads in the versioned data folder.</summary>
public class ConfigOverrideFileTests : IDisposable
{
    readonly string _dataDir = TestFolder.NewPath("cfg-");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string _savedDataPath = Engine.Core.Application.persistentDataPath;
    readonly List<string> _errors = new();

    public ConfigOverrideFileTests()
    {
        ConfigSource.Reset();
        // Set after the Reset above, which would otherwise be free to replace it with the default
        // log.
        ConfigSource.LogError = _errors.Add;
        Tables.Reset();
        Constants.Reset();
        Engine.Core.Application.persistentDataPath = _dataDir;
    }

    public void Dispose()
    {
        Engine.Core.Application.persistentDataPath = _savedDataPath;
        ConfigSource.Reset();
        Tables.Reset();
        Constants.Reset();
        // Tests that write no download never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dataDir))
            Directory.Delete(_dataDir, true);
    }

    /// <summary>
    /// The file must be written before Init, which is when the tables are read. For "cfbt_reward"
    /// the path is data folder, version, "Json", then cfbt_reward.json.
    /// </summary>
    void writeOverride(string name, string text)
    {
        string dir = Path.Combine(_dataDir, Engine.Core.Application.version, "Json");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), text);
    }

    [Fact]
    public void Downloaded_table_replaces_the_packaged_one()
    {
        // The download keeps the rewards the shipped tables name, and adds one.
        var rewards = System.Text.Json.Nodes.JsonNode.Parse(ConfigSource.ReadPackaged("Json/cfbt_reward")!)!;
        rewards["7"] = System.Text.Json.Nodes.JsonNode.Parse("""{ "id": 7, "items": "2,5" }""");
        writeOverride("cfbt_reward", rewards.ToJsonString());
        // A constants download names every constant the packaged table names.
        var consts = System.Text.Json.Nodes.JsonNode.Parse(ConfigSource.ReadPackaged("Json/cf_const")!)!;
        consts["roleCount"] = 2;
        writeOverride("cf_const", consts.ToJsonString());
        Constants.Init();
        Tables.Init();

        // The new member is appended to the JSON object and the loader keeps file order, so 7 is
        // the last key.
        Assert.Equal(7, Tables.Rewards.Keys.Last());
        Assert.Equal("2,5", Tables.Rewards[7].Items);
        Assert.Equal(2, Constants.RoleCount);
        Assert.NotEmpty(Tables.Items);   // still the packaged table
        Assert.Empty(_errors);
    }

    [Fact]
    public void Broken_download_falls_back_to_the_packaged_table()
    {
        writeOverride("cfbt_reward", "{ \"7\": { \"id\": 7, ");
        Tables.Init();

        // The broken text holds no row but 7, so more than one reward proves that the packaged
        // table was loaded.
        Assert.True(Tables.Rewards.Count > 1);
        Assert.Single(_errors, e => e.Contains("override") && e.Contains("Json/cfbt_reward"));
    }

    // A download that cannot be read (here a dangling link) must not stop the boot.
    [Fact]
    public void Unreadable_download_falls_back_to_the_packaged_table()
    {
        string dir = Path.Combine(_dataDir, Engine.Core.Application.version, "Json");
        Directory.CreateDirectory(dir);
        // The link's target is never created, so the name exists in the folder but opening it
        // fails.
        File.CreateSymbolicLink(Path.Combine(dir, "cfbt_reward.json"), Path.Combine(dir, "gone.json"));
        Tables.Init();

        Assert.True(Tables.Rewards.Count > 1);
        Assert.Single(_errors, e => e.Contains("override") && e.Contains("Json/cfbt_reward"));
    }
}
