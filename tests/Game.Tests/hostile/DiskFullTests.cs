/*
 * Runs the save store, the log sink and the whole game on an 8 MiB disk that SmallDisk can fill
 * and empty. Most tests open something on the disk, fill it, go on writing, empty it, and then
 * read the files back to see what was kept. A SqliteKeyValueStore holds failed writes in memory
 * and tries them again with a later write or on closing, while the log sink counts the lines it
 * drops. The retry interval is static and set to zero for these tests, so the constructor and
 * Dispose change it and put it back.
 */
using App;
using Engine.Storage;
using Game.Data;
using Game.Tests.data;
using Microsoft.Data.Sqlite;
using Serilog;

namespace Game.Tests.hostile;

/// <summary>
/// A disk that is nearly or wholly full, for real: each trial mounts a small tmpfs inside its own temporary
/// folder (root, as CI runs, can; see <see cref="SmallDisk"/>), so SQLite and the log meet the kernel's own ENOSPC.
/// </summary>
public sealed class DiskFullTests : IDisposable
{
    readonly SmallDisk _disk;
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the interval as it was
    /// before it is set to zero.
    /// </summary>
    readonly TimeSpan _retry = SqliteKeyValueStore.RetryInterval;
    string DbPath => Path.Combine(_disk.Root, "save.db");

    public DiskFullTests()
    {
        // Without root the trial fails here with a reason; it is not skipped.
        Assert.True(SmallDisk.Possible, "the full-disk trials mount a tmpfs and need root on Linux");
        _disk = new SmallDisk(8 * 1024 * 1024);
        // With no interval to wait out, the next write after the disk is emptied already retries
        // the held ones.
        SqliteKeyValueStore.RetryInterval = TimeSpan.Zero;
    }

    public void Dispose()
    {
        SqliteKeyValueStore.RetryInterval = _retry;
        // Pooled connections can keep the database file open, and a mount with open files cannot
        // be taken down normally, so the pools are cleared before the disk goes.
        SqliteConnection.ClearAllPools();
        _disk.Dispose();
    }

    [Fact]
    public void With_little_room_left_the_write_ahead_log_stays_small_and_every_write_lands()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 8);
        // 1.5 MiB is left, less than the 4 MB an unchecked write-ahead log could grow to, so the
        // writes below can land only if the log is kept short.
        _disk.Fill(leave: 1536 * 1024);

        string last = "";
        using (var s = (SqliteKeyValueStore)SqliteKeyValueStore.Open(DbPath))
        {
            // A fixed seed gives the same strings in every run, so a failure can be repeated.
            var rng = new Random(7);
            long largestWal = 0;
            for (int i = 0; i < 3000; i++)
            {
                last = new string((char)('a' + rng.Next(26)), 300) + i;
                s.SetString("Battle.orders", last);
                s.SetInt("User.level", 9 + i / 600);
                s.SetInt("User.items.Gold", i);
                // Checked after every round so that a failure names the first write that did not
                // land.
                Assert.True(s.WriteProblem == null, "write " + i + " failed: " + s.WriteProblem);
                // The log can shrink again at a checkpoint, so its largest size is followed, not
                // its last. The limit is allowed 256 KiB of slack.
                largestWal = Math.Max(largestWal, new FileInfo(DbPath + "-wal").Length);
            }
            // SQLite's default would let it grow to 4 MB before its first checkpoint.
            Assert.True(largestWal <= SqliteKeyValueStore.WalSizeLimit + 256 * 1024, "the write-ahead log reached " + largestWal + " bytes");
        }

        using var again = SqliteKeyValueStore.Open(DbPath);
        // The last round is i = 2999, and 9 + 2999 / 600 is 9 + 4 = 13 in whole numbers.
        Assert.Equal(13, again.GetInt("User.level"));
        Assert.Equal(2999, again.GetInt("User.items.Gold"));
        Assert.Equal(last, again.GetString("Battle.orders"));
    }

    [Fact]
    public void On_a_full_disk_play_goes_on_the_notice_says_so_and_everything_is_written_once_there_is_room()
    {
        using (var s = SqliteKeyValueStore.Open(DbPath))
        {
            s.SetInt("User.level", 8);
            s.Flush();   // the write-ahead log gives its room back
        }
        var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(DbPath);
        using (var h = new DataHost(store, _disk.Root))
        {
            h.Boot();
            var told = new List<string>();
            // The notice is collected in a list in place of the usual one, and set after Boot so
            // that it takes the place of whatever Boot installed.
            Records.SaveProblemNotice = new SaveFileTests.ToldList(told);
            Assert.Equal(8, Records.User.Level);

            _disk.Fill();
            // The writes fail from here on, but the properties keep the new values and play goes
            // on from memory.
            for (int lv = 9; lv <= 13; lv++) Records.User.Level = lv;
            Records.User.Name = new string('n', 20_000);   // more than any page left over

            Assert.Equal(13, Records.User.Level);
            // Single: however many of the writes above failed, the player is told once.
            string notice = Assert.Single(told);
            Assert.StartsWith(Records.SaveProblemText + DbPath + ": the disk is full", notice);
            Assert.EndsWith(Records.DiskFullText, notice);
            Assert.True(store.DiskFull);
            // The writes that could not land are still held, which is what the recovery below
            // depends on.
            Assert.True(store.PendingWrites > 0);

            _disk.Empty();
            Records.User.ChangeItem(Game.Model.Goods.Gold, 5);   // the next write takes the held ones along

            Assert.Null(Records.SaveProblem);
            Assert.Null(store.WriteProblem);
            // One successful write clears the problem and leaves nothing waiting, and the log says
            // that saving works again.
            Assert.Equal(0, store.PendingWrites);
            Assert.True(h.Logged("works again"));
        }

        // A second store reads the file itself, so these values come from the disk and not from
        // the first store's memory.
        using var again = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(13, again.GetInt("User.level"));
        Assert.Equal(20_000, again.GetString("User.name")?.Length);
        Assert.Equal(305, again.GetInt("User.items.Gold"));
    }

    [Fact]
    public void A_batch_that_meets_a_full_disk_lands_whole_later_never_half()
    {
        // Creates the database while there is room, so that the batch and not the opening is what
        // meets the full disk.
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.Flush();
        var store = (SqliteKeyValueStore)SqliteKeyValueStore.Open(DbPath);
        _disk.Fill();
        store.Batch(() =>
        {
            store.SetInt("User.items.Gems", 40);
            // 30,000 characters take several database pages, so the batch cannot slip into space
            // left in a page.
            store.SetString("pay.bought", new string('b', 30_000));
        });
        // The store answers with the new value although it is not on disk yet.
        Assert.Equal(40, store.GetInt("User.items.Gems"));
        Assert.True(store.DiskFull);

        // Nothing of it is on disk while the disk stays full.
        using (var peek = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            // A separate read-only connection sees just what is committed in the file, not what
            // the store holds in memory. It is unpooled so that closing it really lets go of the
            // file.
            peek.Open();
            using var cmd = peek.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM kv WHERE key IN ('User.items.Gems', 'pay.bought')";
            Assert.Equal(0L, cmd.ExecuteScalar());
        }

        _disk.Empty();
        store.Dispose();   // closing tries once more
        using var again = SqliteKeyValueStore.Open(DbPath);
        // Both keys of the batch are there after the reopening, where the count before showed
        // neither.
        Assert.Equal(40, again.GetInt("User.items.Gems"));
        Assert.Equal(30_000, again.GetString("pay.bought")?.Length);
    }

    [Fact]
    public void The_log_loses_lines_on_a_full_disk_never_the_game_and_says_how_many_once_there_is_room()
    {
        var sink = LogFileSink.Open(_disk.Root, FileLog.RelativePath, FileLog.DefaultSizeLimit, FileLog.DefaultKeptFiles, out string? error);
        Assert.True(sink != null, error);
        var log = new LoggerConfiguration().WriteTo.Sink(sink!).CreateLogger();
        log.Information("{Line}", "before the disk filled");
        _disk.Fill();
        // Fifty lines of over 200 characters are more than 10,000 bytes, and Information must not
        // throw for any of them.
        for (int i = 0; i < 50; i++) log.Information("{Line}", "line " + i + " " + new string('x', 200));
        _disk.Empty();
        // The sink needs a line that gets through after the room is back; the count of lost lines
        // is written along with it.
        log.Information("{Line}", "after there is room again");
        // Disposing the logger closes the sink, so the text is complete before it is read.
        log.Dispose();

        string text = File.ReadAllText(Path.Combine(_disk.Root, FileLog.RelativePath));
        Assert.Contains("before the disk filled", text);
        Assert.Contains("after there is room again", text);
        // The number is matched as digits, since how many lines still fitted is not fixed.
        Assert.Matches(@"\[WRN\] \d+ log line\(s\) were lost: the disk is full", text);
    }

    [Fact]
    public void A_log_begun_on_a_full_disk_starts_writing_once_there_is_room()
    {
        // The disk is filled before Open, so even the log's first write finds no room. Open still
        // has to return a sink.
        _disk.Fill();
        var sink = LogFileSink.Open(_disk.Root, FileLog.RelativePath, FileLog.DefaultSizeLimit, FileLog.DefaultKeptFiles, out string? error);
        Assert.True(sink != null, error);
        var log = new LoggerConfiguration().WriteTo.Sink(sink!).CreateLogger();
        log.Information("{Line}", "while the disk is full " + new string('x', 5000));
        _disk.Empty();
        log.Information("{Line}", "with room");
        log.Dispose();

        string text = File.ReadAllText(Path.Combine(_disk.Root, FileLog.RelativePath));
        Assert.Contains("with room", text);
        // One line was written while the disk was full, so exactly one is counted as lost.
        Assert.Contains("1 log line(s) were lost", text);
    }

    [Fact]
    public void The_game_on_a_full_disk_starts_plays_and_quits_cleanly_and_so_does_the_next_start()
    {
        // A first run with room creates the save that the later runs need.
        var first = GameChild.Run(_disk.Root, asNobody: false);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Level 8 is set from outside the game, so finding it later proves that the save was read
        // and not replaced by a new one.
        using (var s = SqliteKeyValueStore.Open(DbPath)) s.SetInt("User.level", 8);
        SqliteConnection.ClearAllPools();
        _disk.Fill();

        // The second round starts on whatever the first left behind on the full disk.
        for (int run = 0; run < 2; run++)
        {
            var full = GameChild.Run(_disk.Root, asNobody: false, extra: "--verbose");
            Assert.True(full.ExitCode == 0 && !full.TimedOut, "run " + run + ": " + full);
            Assert.Equal(8, full.Level);   // the save is read and played on
            Assert.Contains("PopOk", full.Pops);
            Assert.Contains("the disk is full", full.Stdout + full.Stderr);
        }
    }
}
