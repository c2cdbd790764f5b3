/*
 * Exercises the file log directly through Debug calls, then through whole headless launches. Each
 * test has its own data folder, while Debug and Console.Error are process-wide, so the constructor
 * diverts Debug.Output into a list and Dispose puts the statics back. Most tests write inside a
 * using block and read the file after it, because closing the log completes the file. The launch
 * tests swap the list for the real console output and redirect Console.Error to a string.
 */
using App;
using Engine.Core;
using Game.Shell;

namespace Game.Tests.App;

/// <summary>The log file in the data folder: every line whatever the console switch says, plain text, bounded.</summary>
public sealed class FileLogTests : IDisposable
{
    readonly string _dir = TestFolder.NewPath("log-");
    readonly List<string> _console = new();

    public FileLogTests()
    {
        Directory.CreateDirectory(_dir);
        Debug.Output = (_, text) => _console.Add(text);
    }

    public void Dispose()
    {
        // These statics outlive the test: without the reset, later tests would write into this
        // instance's list or start with logging switched off.
        Debug.Output = Debug.ConsoleOutput;
        Debug.logEnabled = true;
        // Cleanup is best effort: a file still held open must not turn a passed test into a
        // failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string logText() => File.ReadAllText(Path.Combine(_dir, FileLog.RelativePath));

    [Fact]
    public void Every_line_reaches_the_file_as_plain_text_while_the_console_is_off()
    {
        using (FileLog.Open(_dir, out _))
        {
            Debug.logEnabled = false;
            Singleton<GameLog>.Ins.LogY("highlighted");
            Debug.LogFormat("step {0} of {1}", 2, 6);
            Debug.Log("braces {stay} as written");
            Debug.LogWarning("<color=#FF0000>red</color> warning");
            Debug.LogError("an error");
            Debug.LogException(new InvalidOperationException("boom"));
        }

        // With logEnabled false none of the six lines may reach the captured console, though the
        // file must hold them all.
        Assert.Empty(_console);
        string text = logText();
        Assert.DoesNotContain("<color", text);
        Assert.Contains("[INF] highlighted", text);
        Assert.Contains("[INF] step 2 of 6", text);
        // Log takes its text literally, so braces are not read as placeholders the way LogFormat
        // reads {0}.
        Assert.Contains("[INF] braces {stay} as written", text);
        Assert.Contains("[WRN] red warning", text);
        Assert.Contains("[ERR] an error", text);
        Assert.Contains("[ERR] System.InvalidOperationException: boom", text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void debug_lines_reach_the_file_only_when_verbose(bool verbose)
    {
        using (FileLog.Open(_dir, out _, verbose: verbose))
        {
            Debug.LogVerbose("product destroy: 1001");
            Debug.Log("an ordinary line");
        }
        string text = logText();
        Assert.Contains("[INF] an ordinary line", text);
        // One assertion covers both cases: the debug line must be present when verbose is true and
        // absent when it is false.
        Assert.Equal(verbose, text.Contains("[DBG] product destroy: 1001"));
    }

    [Fact]
    public void The_file_rolls_by_size_and_keeps_only_the_last_few()
    {
        // Each message has 89 characters (9 for the numbered prefix, 80 for the x run), so 300 of
        // them exceed 26,000 bytes. At about 2,000 bytes a file that makes far more than three
        // files, which forces old ones to be dropped.
        using (FileLog.Open(_dir, out _, sizeLimit: 2_000, keptFiles: 3))
            for (int i = 0; i < 300; i++)
                Debug.Log($"line {i:000} " + new string('x', 80));

        var files = Directory.GetFiles(Path.Combine(_dir, "logs"));
        Assert.Equal(3, files.Length);
        // A file is closed after the line that reaches the limit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 2_000 + 200, $"{f} is {new FileInfo(f).Length} bytes"));
        // The newest line must survive the pruning; every kept file is searched, so the test does
        // not depend on how rolled files are named.
        Assert.Contains(files, f => File.ReadAllText(f).Contains("line 299 "));
    }

    [Fact]
    public void A_crash_is_in_the_file_before_the_process_ends()
    {
        var log = FileLog.Open(_dir, out _);
        Debug.logEnabled = false;
        Launcher.ReportCrash(new InvalidOperationException("the frame blew up"), log);

        string text = logText(); // no dispose by the test: the report flushed it
        Assert.Contains("[ERR] Sunmarket stopped on an unhandled exception:", text);
        Assert.Contains("the frame blew up", text);
    }

    [Fact]
    public void A_folder_that_cannot_hold_logs_gives_no_file_log_and_a_reason()
    {
        // A plain file already holding the name "logs" stops a directory of that name from being
        // created, so Open must return null and fill in error.
        File.WriteAllText(Path.Combine(_dir, "logs"), "a file where the folder should be");
        Assert.Null(FileLog.Open(_dir, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_logs_to_the_file_and_prints_nothing_on_the_console_unless_verbose(bool verbose)
    {
        var stderr = new StringWriter();
        // Console.Error is shared by the process, so the old writer is kept and restored in the
        // finally block even when the run throws.
        var old = Console.Error;
        Console.SetError(stderr);
        int rc;
        try
        {
            var args = new List<string> { "--headless", "--frames", "120", "--data-dir", _dir };
            if (verbose) args.Add("--verbose");
            Debug.Output = Debug.ConsoleOutput; // the real console, redirected above
            rc = Launcher.Run(args.ToArray());
        }
        finally { Console.SetError(old); }

        Assert.Equal(0, rc);
        string file = logText();
        Assert.Contains("Loading: 100%", file);
        Assert.Contains("=====>[ GameTimer ] setup", file);
        string console = stderr.ToString();
        if (!verbose) Assert.Equal("", console);
        else
        {
            Assert.Contains("=====>[ GameTimer ] setup", console);
            Assert.Contains("Loading: 100%", console);
            Assert.DoesNotContain("<color", console);
        }
    }

    [Fact]
    public void Without_a_log_file_the_console_keeps_the_lines_up_to_the_boot()
    {
        // The same blocked folder as in the Open test, now met by a full launch, which must still
        // exit with 0.
        File.WriteAllText(Path.Combine(_dir, "logs"), "a file where the folder should be");
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            Debug.Output = Debug.ConsoleOutput;
            Assert.Equal(0, Launcher.Run(["--headless", "--frames", "120", "--data-dir", _dir]));
        }
        finally { Console.SetError(old); }

        string console = stderr.ToString();
        Assert.Contains("no log file in", console);
        // The timer line is logged before the boot silences the console and the loading line after
        // it, so the pair marks where the switch happens.
        Assert.Contains("=====>[ GameTimer ] setup", console);
        Assert.DoesNotContain("Loading: 100%", console); // the boot switched the console off
    }
}
