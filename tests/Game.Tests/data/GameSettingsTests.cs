/*
 * Checks how GameSettings combines the settings file with environment variables, and how
 * DataManager logs in from the result. Settings are cached on first use, so the file and the
 * variables must be in place before Current is read, and Reset is needed before a change shows.
 * The variables belong to the whole process and are saved and restored around the test.
 */
using Engine.Core;
using Game;
using Game.Data;

namespace Game.Tests.data;

public sealed class GameSettingsTests
{
    static readonly string[] EnvNames = { "SUNMARKET_CONFIG_HOST", "SUNMARKET_SYNC_URL", "SUNMARKET_SYNC_LOGIN", "SUNMARKET_AD_APP_KEY" };

    [Theory]
    [InlineData(null, "", "", false)]
    [InlineData("{\"configHost\":\"https://cfg.example\",\"syncUrl\":\"https://sync.example/\",\"syncLogin\":\"u9:tok\",\"extra\":3}", "https://cfg.example", "u9:tok", false)]
    [InlineData("{\"configHost\": ", "", "", true)]
    [InlineData("[\"configHost\"]", "", "", true)]
    [InlineData("{\"configHost\":5}", "", "", true)]
    public void The_settings_file_is_read_and_a_broken_one_counts_as_empty(string? file, string host, string login, bool logsError)
    {
        using var h = new DataHost();
        string path = Path.Combine(Application.persistentDataPath, GameSettings.FileName);
        if (file != null) File.WriteAllText(path, file);
        // An unset variable is saved as null, and setting null removes a variable, so the restore
        // works for both kinds.
        var saved = EnvNames.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            // Cleared first because a variable set on the machine would win over the file and
            // spoil the expected values.
            foreach (string n in EnvNames) Environment.SetEnvironmentVariable(n, null);
            var s = GameSettings.Current;
            Assert.Equal((host, login, ""), (s.ConfigHost, s.SyncLogin, s.AdAppKey));
            Assert.Equal(logsError, h.Logs.Any(l => l.type == LogType.Error && l.text.Contains("settings")));

            Environment.SetEnvironmentVariable("SUNMARKET_SYNC_URL", "http://127.0.0.1:9/");
            Environment.SetEnvironmentVariable("SUNMARKET_AD_APP_KEY", "key-1");
            // The variables have just changed, yet the same object comes back; only the Reset
            // below makes them count.
            Assert.Same(s, GameSettings.Current);
            GameSettings.Reset();
            // The variables supply the sync address and key, while the host still comes from the
            // file because its variable is unset.
            Assert.Equal(("http://127.0.0.1:9/", "key-1", host), (GameSettings.Current.SyncUrl, GameSettings.Current.AdAppKey, GameSettings.Current.ConfigHost));
        }
        finally
        {
            foreach (var kv in saved) Environment.SetEnvironmentVariable(kv.Key, kv.Value);
            GameSettings.Reset();
        }
    }

    [Fact]
    public void A_login_from_the_settings_never_logs_the_token()
    {
        using var h = new DataHost();
        h.Boot();
        Assert.False(DataManager.I.Logined); // the boot stays logged out
        var s = new GameSettings { SyncUrl = "http://127.0.0.1:9/sync", SyncLogin = "u7:very-secret-token" };
        Assert.True(DataManager.I.LoginFromSettings(s));
        // The login splits at the colon: "u7" becomes the user id and the rest is the token. Text
        // without a colon is refused below.
        Assert.Equal("u7", DataManager.I.SUid);
        Assert.True(DataManager.I.Logined);
        Assert.False(DataManager.I.LoginFromSettings(new GameSettings { SyncUrl = "http://127.0.0.1:9/", SyncLogin = "no-colon" }));
        Assert.DoesNotContain(h.Logs, l => l.text.Contains("very-secret-token"));
        Assert.Contains(h.Logs, l => l.text.Contains("token:***("));
    }
}
