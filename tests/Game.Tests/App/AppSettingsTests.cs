/*
 * Checks how settings are loaded from a data folder and merged with environment variables. Each
 * test instance works in its own temporary folder, deleted on Dispose. Load receives Env as its
 * variable lookup, so tests fill a dictionary instead of changing the process environment.
 */
using App;

namespace Game.Tests.App;

public sealed class AppSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sunmarket-settings-").FullName;
    private readonly Dictionary<string, string?> _env = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A name absent from the dictionary yields null, which plays the part of an unset variable.
    /// </summary>
    private string? Env(string name) => _env.GetValueOrDefault(name);
    private string FilePath => Path.Combine(_dir, AppSettings.FileName);

    [Fact]
    public void A_new_data_folder_gets_an_empty_settings_file_and_runs_offline()
    {
        var s = AppSettings.Load(_dir, Env);

        Assert.Equal(("", "", "", ""), (s.configHost, s.syncUrl, s.syncLogin, s.adAppKey));
        var written = File.ReadAllText(FilePath);
        foreach (var key in new[] { "configHost", "syncUrl", "syncLogin", "adAppKey" }) Assert.Contains($"\"{key}\"", written);
    }

    [Fact]
    public void Environment_overrides_the_file_field_by_field()
    {
        File.WriteAllText(FilePath, """{ "configHost": "http://file", "syncUrl": "http://sync", "adAppKey": "k1" }""");
        _env["SUNMARKET_CONFIG_HOST"] = "http://env";
        _env["SUNMARKET_SYNC_LOGIN"] = "me";
        _env["SUNMARKET_AD_APP_KEY"] = ""; // empty does not wipe the file's value

        var s = AppSettings.Load(_dir, Env);

        // The variable beats the file for configHost, syncUrl comes from the file alone, and
        // syncLogin from the environment alone.
        Assert.Equal(("http://env", "http://sync", "me", "k1"), (s.configHost, s.syncUrl, s.syncLogin, s.adAppKey));
    }

    [Fact]
    public void A_broken_file_is_reported_and_kept_for_the_player_to_fix()
    {
        File.WriteAllText(FilePath, "{ configHost: ");
        var warnings = new List<string>();

        var s = AppSettings.Load(_dir, Env, warnings.Add);

        Assert.Equal("", s.configHost);
        Assert.Single(warnings);
        // The unparsable text must survive, not be replaced by the empty settings a new folder
        // gets.
        Assert.Equal("{ configHost: ", File.ReadAllText(FilePath));
    }
}
