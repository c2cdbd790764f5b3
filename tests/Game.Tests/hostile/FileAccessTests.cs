/*
 * Puts links, pipes, devices, oversized files and malformed names where the game keeps its files,
 * and checks that they are refused with a logged error and without an exception or a hang.
 * GameFiles reads and writes below the versioned folder, Tables and JsonLoader fall back to the
 * packaged tables, and GameSettings reads its file from the data folder itself. The constructor
 * makes the versioned folder and a second folder outside the data folder that plays someone else's
 * files. Reads that could block run on a task with a time limit.
 */
using System.Diagnostics;
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Shell;
using Game.Tests.shell;

namespace Game.Tests.hostile;

/// <summary>Links, pipes, devices, huge files and bad names in the data folder.</summary>
public sealed class FileAccessTests : IDisposable
{
    readonly ShellHost _h = new();
    readonly string _outside = TestFolder.NewPath("outside-");
    /// <summary>
    /// The subfolder named after the application version, where downloaded files are looked up.
    /// </summary>
    string Versioned => Path.Combine(_h.DataDir, Application.version);

    public FileAccessTests()
    {
        Directory.CreateDirectory(_outside);
        Directory.CreateDirectory(Versioned);
    }

    public void Dispose()
    {
        // The path is read before the host is disposed, and the folder is deleted after it.
        string dir = _h.DataDir;
        _h.Dispose();
        // ConfigSource is static and one test redirects its error log, so it is reset before the
        // next test.
        ConfigSource.Reset();
        // Deleting a folder removes the links in it without following them, so the outside folder
        // needs a deletion of its own.
        foreach (string d in new[] { dir, _outside })
            if (Directory.Exists(d)) Directory.Delete(d, true);
    }

    public static TheoryData<string> Links => new() { "linked folder", "dangling link", "link to a file", "linked version folder" };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_inside_the_data_folder_is_never_written_through_nor_read(string kind)
    {
        string outsideFile = Path.Combine(_outside, "cfbt_reward.json");
        switch (kind)
        {
            case "linked folder":
                // The link stands for a whole folder on the way, so the file itself is an ordinary
                // one seen through it.
                Directory.CreateSymbolicLink(Path.Combine(Versioned, "Json"), _outside);
                File.WriteAllText(outsideFile, "theirs");
                break;
            // The target is not created here: a write that followed the link would bring it into
            // being.
            case "dangling link":
                Directory.CreateDirectory(Path.Combine(Versioned, "Json"));
                File.CreateSymbolicLink(Path.Combine(Versioned, "Json", "cfbt_reward.json"), outsideFile);
                break;
            case "link to a file":
                Directory.CreateDirectory(Path.Combine(Versioned, "Json"));
                File.WriteAllText(outsideFile, "theirs");
                File.CreateSymbolicLink(Path.Combine(Versioned, "Json", "cfbt_reward.json"), outsideFile);
                break;
            case "linked version folder":
                // The constructor made this folder; it has to go before a link can take its name.
                Directory.Delete(Versioned);
                Directory.CreateDirectory(Path.Combine(_outside, "Json"));
                File.WriteAllText(Path.Combine(_outside, "Json", "cfbt_reward.json"), "theirs");
                // The link now sits one level higher, so the file at risk lies in the Json folder
                // inside the outside folder.
                outsideFile = Path.Combine(_outside, "Json", "cfbt_reward.json");
                Directory.CreateSymbolicLink(Versioned, _outside);
                break;
        }
        // False for the dangling link and true for the other three kinds.
        bool existedBefore = File.Exists(outsideFile);

        Assert.False(GameFiles.WriteFile("Json/cfbt_reward.json", """{ "7": { "id": 7 } }"""));

        Assert.Equal(existedBefore, File.Exists(outsideFile));          // a dangling link's target is never created
        if (existedBefore) Assert.Equal("theirs", File.ReadAllText(outsideFile));
        Assert.False(GameFiles.IsExistsByLoc("Json/cfbt_reward.json"));
        Assert.Null(GameFiles.ReadLocalText("Json/cfbt_reward.json"));
        // The outside file holds the six letters of "theirs", so a text of over 100 characters
        // cannot have come through the link.
        Assert.True(JsonLoader.LoadText("Json/cfbt_reward").Length > 100);   // the packaged table
        Assert.Contains(_h.Logs, l => l.type == LogType.Error && l.text.Contains("is a link"));
        // A write by way of a temporary file could leave that file behind the link even if the
        // final step was refused.
        Assert.Empty(Directory.GetFiles(_outside, "*.tmp-*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("Json/a\0b.json")]
    [InlineData("./x.json")]
    [InlineData("Json/./x.json")]
    [InlineData(".")]
    [InlineData("Json//x.json")]
    [InlineData("Json/")]
    [InlineData("")]
    [InlineData(null)]
    public void Bad_names_are_refused_without_an_exception(string? name)
    {
        // All three calls must give a plain refusal, false or null, for every name above,
        // including null and one with a zero character.
        Assert.False(GameFiles.WriteFile(name, "x"));
        Assert.False(GameFiles.IsExistsByLoc(name));
        Assert.Null(GameFiles.ReadLocalText(name));
        Assert.Contains(_h.Logs, l => l.text.Contains("WriteFile refused path:"));
    }

    [Fact]
    public void An_over_long_name_is_refused_without_an_exception()
    {
        // The last part of the path is 300 + 5 = 305 bytes long, over the 255 that common file
        // systems allow for one name.
        string name = "Json/" + new string('n', 300) + ".json";
        Assert.False(GameFiles.WriteFile(name, "x"));
        Assert.False(GameFiles.IsExistsByLoc(name));
        Assert.Contains(_h.Logs, l => l.text.Contains("longer than 255 bytes"));
    }

    [Fact]
    public void A_write_replaces_the_file_and_leaves_no_temporary_file()
    {
        Assert.True(GameFiles.WriteFile("Json/deep/t.json", "one"));
        Assert.True(GameFiles.WriteFile("Json/deep/t.json", "two"));
        Assert.Equal("two", GameFiles.ReadLocalText("Json/deep/t.json"));
        // After two writes the folder holds t.json alone, so neither write left its temporary file
        // behind.
        Assert.Equal(new[] { "t.json" }, Directory.GetFiles(Path.Combine(Versioned, "Json", "deep")).Select(Path.GetFileName).ToArray());

        // A folder where the file should be is a refusal, not an exception.
        Directory.CreateDirectory(Path.Combine(Versioned, "Json", "d.json"));
        Assert.False(GameFiles.WriteFile("Json/d.json", "x"));
        Assert.Contains(_h.Logs, l => l.text.Contains("is a folder"));
    }

    public static TheoryData<string> BadTableFiles => new() { "50 MB", "pipe", "empty" };

    [Theory]
    [MemberData(nameof(BadTableFiles))]
    public async Task A_huge_file_or_a_pipe_as_a_table_download_is_refused_and_the_packaged_table_loads(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var errors = new List<string>();
        // Load errors are collected here, since the table loader reports through this hook.
        ConfigSource.LogError = errors.Add;
        string file = Path.Combine(Versioned, "Json", "cfbt_reward.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        switch (kind)
        {
            case "50 MB":
                // A length of 52,428,800 bytes against 8,388,608 allowed; setting the length alone
                // keeps the test quick.
                using (var fs = File.Create(file)) fs.SetLength(50L * 1024 * 1024);
                break;
            case "pipe":
                mkfifo(file);
                break;
            case "empty":
                File.WriteAllText(file, "");
                break;
        }

        // Reading a pipe that nobody writes to would wait for good, so the load runs on a task and
        // gets 20 seconds.
        var load = Task.Run(Tables.Init);
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "the table load hung");
        // Rows are there although the download was refused, so they come from the packaged table.
        Assert.True(Tables.Rewards.Count > 1);
        string expected = kind switch { "50 MB" => "more than the 8388608 allowed", "pipe" => "is a pipe", _ => "is empty" };
        // Single asks for one refusal that names both the file and the reason.
        Assert.Single(errors, e => e.Contains("config override Json/cfbt_reward.json refused") && e.Contains(expected));
        // The tables are static and were loaded here, so they are cleared for the tests that
        // follow.
        Tables.Reset();
    }

    [Theory]
    [InlineData("pipe", "is a pipe")]
    [InlineData("device", "is a device")]
    [InlineData("huge", "more than the 65536 allowed")]
    public async Task A_settings_file_that_is_a_pipe_a_device_or_huge_is_refused(string kind, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_h.DataDir, GameSettings.FileName);
        switch (kind)
        {
            case "pipe": mkfifo(path); break;
            // The expected message is about a device and not about a link, so for the settings
            // file it is the link's target that is judged.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The text is well-formed JSON of just over 70,000 bytes, so its size is the one
            // reason to refuse it.
            case "huge": File.WriteAllText(path, "{\"configHost\":\"" + new string('h', 70000) + "\"}"); break;
        }
        var load = Task.Run(() => GameSettings.Load(path));
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, "the settings read hung");
        Assert.Equal("", (await load).ConfigHost);
        Assert.Contains(_h.Logs, l => l.type == LogType.Error && l.text.Contains("settings") && l.text.Contains(expected));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command, as .NET has no file call for it. Linux
    /// tests in other classes use it too, and a failed command fails the test.
    /// </summary>
    internal static void mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
