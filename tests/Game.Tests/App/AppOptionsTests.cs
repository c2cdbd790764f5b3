/*
 * Checks how command lines become AppOptions, how the data folder is chosen, and how Launcher.Run
 * ends. Parsing tests call TryParse only and look at the options or the error text. Launcher tests
 * run the program headless in the test process with a temporary data folder, then read the exit
 * code and the save file left there.
 */
using System.Globalization;
using App;

namespace Game.Tests.App;

public class AppOptionsTests
{
    /// <summary>
    /// Values may follow a flag as the next argument or after an equals sign, "-7" is read as a
    /// value and not as a flag, and numbers and paths that were not given stay null.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false, null, null, null)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--frames", "300", "--screenshot", "shot.png", "--seed", "-7" }, "/tmp/x", false, 300, "shot.png", -7)]
    [InlineData(new[] { "--headless", "--frames=5", "--data-dir=/d" }, "/d", true, 5, null, null)]
    public void Flags_are_read(string[] args, string? dataDir, bool headless, int? frames, string? screenshot, int? seed)
    {
        // The parser's own error serves as the assertion message, so a failing case tells why it
        // was refused.
        Assert.True(AppOptions.TryParse(args, out var o, out var error), error);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(screenshot, o.Screenshot);
        Assert.Equal(seed, o.Seed);
    }

    /// <summary>
    /// Besides unknown flags and missing or malformed values, this covers rules between flags: a
    /// flag is not taken as another's value, a screenshot cannot be combined with headless, and
    /// --sync-create needs an account. The last case does name an account, so only the value given
    /// to a plain switch can be the reason.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("play")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "--headless")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "a.png", "--headless")]
    [InlineData("--headless=yes")]
    [InlineData("--window", "big")]
    [InlineData("--window", "100x100")]
    [InlineData("--window", "1280x")]
    [InlineData("--state-out")]
    [InlineData("--open")]
    [InlineData("--open", "board", "--autoplay")]
    [InlineData("--sync-account")]
    [InlineData("--sync-account", "--sync-create")]
    [InlineData("--sync-create")]
    [InlineData("--sync-create=yes", "--sync-account", "ann")]
    public void Bad_command_lines_are_refused(params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_cloud_save_account_flags_are_read()
    {
        Assert.True(AppOptions.TryParse(new[] { "--headless", "--sync-account", "ann.b", "--sync-create" }, out var o, out var error), error);
        Assert.Equal(("ann.b", true), (o.SyncAccount, o.SyncCreate));
        // Each parse starts from fresh options, so the create switch from the line above does not
        // carry over.
        Assert.True(AppOptions.TryParse(new[] { "--sync-account=ann" }, out o, out _));
        Assert.Equal(("ann", false), (o.SyncAccount, o.SyncCreate));
    }

    [Fact]
    public void The_state_snapshot_file_is_read()
    {
        Assert.True(AppOptions.TryParse(new[] { "--state-out", "out/state.json" }, out var o, out _));
        Assert.Equal("out/state.json", o.StateOut);
    }

    [Fact]
    public void Window_size_and_stats_flags_are_read()
    {
        Assert.True(AppOptions.TryParse(new[] { "--window", "1280x720", "--stats" }, out var o, out _));
        Assert.Equal((1280, 720, true), (o.WindowWidth, o.WindowHeight, o.Stats));
        Assert.True(AppOptions.TryParse(Array.Empty<string>(), out o, out _));
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void Unknown_flag_exits_with_usage_code_before_opening_anything()
    {
        // Code 2 stands for arguments that do not parse, while a normal quit returns 0.
        Assert.Equal(2, Launcher.Run(new[] { "--no-such-flag" }));
    }

    [Fact]
    public void Headless_run_of_a_few_frames_quits_normally_and_leaves_a_save_file()
    {
        var dir = new TestFolder("app-").Path;
        try
        {
            // Three frames and a normal quit must be enough to create the save file.
            Assert.Equal(0, Launcher.Run(new[] { "--headless", "--frames", "3", "--seed", "1", "--data-dir", dir }));
            Assert.True(File.Exists(Path.Combine(dir, "save.db")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_plain_headless_run_keeps_real_time_so_the_board_s_time_stamp_is_the_real_one()
    {
        var dir = new TestFolder("app-").Path;
        try
        {
            Assert.Equal(0, Launcher.Run(new[] { "--headless", "--frames", "400", "--seed", "1", "--data-dir", dir }));
            // Opened only after Run has returned, and disposed at the end of the try block, which
            // comes before the finally deletes the folder.
            using var save = Engine.Storage.SqliteKeyValueStore.Open(Path.Combine(dir, "save.db"));
            long stamp = long.Parse(save.GetString(Game.Board.BoardLayer.KEYOffBattleTime)!, CultureInfo.InvariantCulture);
            // The stamp is in whole Unix seconds. It may be up to 30 seconds old, which leaves
            // room for the run itself, and one second ahead.
            Assert.InRange(stamp, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 30, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData("/flag", "/env", "/flag")]
    [InlineData(null, "/env", "/env")]
    [InlineData(null, "", null)]
    public void Data_folder_comes_from_flag_then_environment_then_the_user_folder(string? flag, string? env, string? expected)
    {
        var o = new AppOptions { DataDir = flag };
        // The environment is passed in as a function, so the test never touches the real variables
        // of the process.
        var dir = o.ResolveDataDir(name => name == AppOptions.DataDirVariable ? env : null);
        // Both sides are made absolute because a rooted path can gain a drive letter on Windows.
        // With no flag and an empty variable, which counts as unset, the user folder is used; only
        // its last part is compared, as the rest differs between machines.
        if (expected != null) Assert.Equal(Path.GetFullPath(expected), dir);
        else Assert.Equal("Sunmarket", Path.GetFileName(dir));
    }
}
