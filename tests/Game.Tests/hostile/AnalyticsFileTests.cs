/*
 * Tests JsonLinesSink against a real folder: how it trims old files over its size bound, and how
 * it goes on when the day's file name is taken by a pipe or a device. The constructor makes the
 * analytics folder under the ShellHost's data folder, where the tests plant files before they open
 * a sink. Events go in through Send, Flush waits for them to be written, and errors collects what
 * the sink logged once the host has stepped some frames.
 */
using System.Globalization;
using Engine.Core;
using Game.Ads;
using Game.Tests.shell;

namespace Game.Tests.hostile;

/// <summary>The analytics folder's bound and the day's file taken by something that is not a file.</summary>
public sealed class AnalyticsFileTests : IDisposable
{
    readonly ShellHost _h = new();
    string Dir => Path.Combine(_h.DataDir, JsonLinesSink.Folder);

    public AnalyticsFileTests() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        // The path is read first because the host is disposed before its folder is deleted.
        string dir = _h.DataDir;
        _h.Dispose();
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    static AnalyticsEvent today(string name) =>
        new(DateTime.UtcNow, name, new Dictionary<string, object> { ["ItemId"] = 1001 }, null);

    List<string> errors()
    {
        for (int i = 0; i < 3; i++) _h.Step(0.1f);   // the sink's lines arrive on the frame thread
        return _h.Logs.Where(l => l.type == LogType.Error).Select(l => l.text).ToList();
    }

    [Fact]
    public void Over_the_bound_only_the_oldest_files_needed_go_and_none_is_called_unremovable()
    {
        // Ten old days of 4 MB each: 40 MB against the 32 MiB bound, so two must go.
        var stamp = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Removing one file leaves 36,000,000 bytes, still over the bound of 33,554,432; removing
        // two leaves 32,000,000, which fits.
        for (int d = 1; d <= 10; d++)
        {
            string f = Path.Combine(Dir, $"events-2026-01-{d:00}.jsonl");
            // SetLength gives the file its size without writing 4 MB of data.
            using (var fs = File.Create(f)) fs.SetLength(4_000_000);
            // The write times run in the same order as the dates in the names, so the oldest file
            // is the same by either.
            File.SetLastWriteTimeUtc(f, stamp.AddDays(d));
        }

        using (var sink = new JsonLinesSink(_h.DataDir))
        {
            sink.Send(today("Start_Login"));
            Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        }

        string[] left = Directory.GetFiles(Dir, "events-2026-01-*.jsonl").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        // Range(3, 8) is the days 3 to 10, so days 1 and 2 are gone.
        Assert.Equal(Enumerable.Range(3, 8).Select(d => $"events-2026-01-{d:00}.jsonl"), left);
        Assert.DoesNotContain(errors(), e => e.Contains("cannot remove"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    public async Task A_pipe_or_a_device_as_the_days_file_is_passed_over_said_once_and_no_event_is_lost(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string day = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string taken = Path.Combine(Dir, "events-" + day + ".jsonl");
        if (kind == "pipe") FileAccessTests.mkfifo(taken);
        else
        {
            using var p = System.Diagnostics.Process.Start("mknod", new[] { taken, "c", "1", "3" });
            p.WaitForExit();
            // Making a device node needs rights the user may lack; a failed mknod must not pass
            // for a trial with a device.
            Assert.Equal(0, p.ExitCode);
        }

        // Opening a pipe with nobody at the other end can block for good, so the sink runs on a
        // task and a 30-second limit turns a hang into a failure.
        var flushed = Task.Run(() =>
        {
            using var sink = new JsonLinesSink(_h.DataDir);
            sink.Send(today("a"));
            sink.Send(today("b"));
            return sink.Flush(TimeSpan.FromSeconds(10));
        });
        Assert.True(await Task.WhenAny(flushed, Task.Delay(TimeSpan.FromSeconds(30))) == flushed, "the sink hung on the " + kind);
        Assert.True(await flushed);

        // Both events land in the day's next file, numbered .1.
        string next = File.ReadAllText(Path.Combine(Dir, "events-" + day + ".1.jsonl"));
        Assert.Contains("\"a\"", next);
        Assert.Contains("\"b\"", next);
        // Two events were sent but one error is expected, so the taken file is reported once and
        // not per event.
        Assert.Single(errors(), e => e.Contains(taken) && e.Contains("is a " + kind));
    }
}
