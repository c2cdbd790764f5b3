/*
 * Feeds damaged input to the table loader, the readers and writers of the data folder, the stored
 * records and the sync client, then checks that local data survives and that a log line tells why.
 * Table trials go through loadAll, which reloads the static Tables and Constants under an override
 * and returns them as text to compare with a packaged baseline. Data-folder trials put one hostile
 * thing in a temporary folder with place, run everyReaderAndWriter on it and compare a
 * neighbouring folder before and after. Record and sync trials boot a DataHost on an in-memory
 * store or against a local RawServer. ConfigSource, Tables, Constants and the records are
 * process-wide, so they must be reset or initialised before a trial relies on them.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Shell;
using Game.Tests.data;
using Microsoft.Data.Sqlite;

namespace Game.Tests.hostile;

/// <summary>
/// Hostile inputs, a few of each kind, fed to the table loader, the records loader and the sync client's
/// reply handling: nothing escapes, the packaged table or the local record wins, and a log line names the fault.
/// </summary>
public sealed class HostileInputFuzzTests : IDisposable
{
    /// <summary>
    /// Cuts the "Json/" prefix off each path, so the names match the keys of snapshot; code that
    /// goes back to ConfigSource has to put the prefix on again.
    /// </summary>
    static readonly string[] TableNames = Tables.Paths.Select(p => p["Json/".Length..]).ToArray();

    /// <summary>
    /// Filled through the ConfigSource.LogError hook and emptied by loadAll, so after a load it
    /// holds the lines of that load alone.
    /// </summary>
    readonly List<string> _errors = new();

    /// <summary>
    /// The hook is set after ConfigSource.Reset, and loadAll does not set it, so anything that
    /// calls Reset later has to hook _errors up again or the refusal lines are lost.
    /// </summary>
    public HostileInputFuzzTests()
    {
        ConfigSource.Reset();
        ConfigSource.LogError = _errors.Add;
        Tables.Reset();
        Constants.Reset();
    }

    /// <summary>
    /// Takes the overrides and the loaded tables out of the static state, so that a later test
    /// class does not start on hostile rows.
    /// </summary>
    public void Dispose()
    {
        ConfigSource.Reset();
        Tables.Reset();
        Constants.Reset();
    }

    // ---- tables ----

    // Each table file and the field of Tables that holds its rows.
    static readonly (string table, string field)[] TableFields =
    {
        ("cfbt_product", nameof(Tables.Items)), ("cfbt_stores", nameof(Tables.StoreOffers)),
        ("cfbt_storesEnergy", nameof(Tables.EnergyOffers)), ("cfbt_levelExp", nameof(Tables.LevelExps)),
        ("cfbt_bagSlotPrice", nameof(Tables.BagSlotPrices)), ("cfbt_map", nameof(Tables.MapRows)),
        ("cf_ancients", nameof(Tables.Sites)), ("cf_ancient_step", nameof(Tables.SiteSteps)),
        ("cfbt_orderDays", nameof(Tables.OrderDays)), ("cfbt_reward", nameof(Tables.Rewards)),
        ("cfbt_productCreator", nameof(Tables.Generators)), ("cfbt_orderRoles", nameof(Tables.OrderRoles)),
        ("cfbt_order", nameof(Tables.Orders)), ("cfbt_orderRolesProducts", nameof(Tables.OrderRoleItems)),
        ("cf_teacher", nameof(Tables.Lessons)), ("cfbt_productLine", nameof(Tables.Lines)),
    };

    /// <summary>
    /// System.Text.Json skips public fields by default. Without IncludeFields, rows that keep their
    /// values in fields would serialize alike and a damaged table could pass for the packaged one.
    /// </summary>
    static readonly JsonSerializerOptions Snap = new() { IncludeFields = true };

    /// <summary>
    /// Turns the loaded state into one string per table, so that two loads can be compared with a
    /// plain string comparison even though each builds new row objects.
    /// </summary>
    static Dictionary<string, string> snapshot()
    {
        var d = new Dictionary<string, string>();
        foreach (var (table, field) in TableFields)
            d[table] = JsonSerializer.Serialize(typeof(Tables).GetField(field)!.GetValue(null), Snap);
        // The constants live in static fields rather than rows, so their values are joined under
        // the table's name. Literals are left out because no load can change a const.
        d["cf_const"] = string.Join(",", typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).Select(f => f.GetValue(null)));
        return d;
    }

    /// <summary>
    /// Reloads everything from nothing with the given override and returns the result as text. The
    /// override gets paths such as "Json/cfbt_map"; answering null leaves the packaged text in use.
    /// The resets come first so that rows of the previous load cannot be mistaken for this one's,
    /// and the override must be in place before the two Init calls read through it.
    /// </summary>
    Dictionary<string, string> loadAll(Func<string, string?> overrides)
    {
        Tables.Reset();
        Constants.Reset();
        _errors.Clear();
        ConfigSource.ReadOverride = overrides;
        Constants.Init();
        Tables.Init();
        return snapshot();
    }

    /// <summary>
    /// The brackets balance, so the text is well-formed JSON and its depth of 5000 is the only
    /// thing wrong with it.
    /// </summary>
    static readonly string Deep = new string('[', 5000) + new string(']', 5000);

    /// <summary>Inputs that no table may take.</summary>
    public static TheoryData<string, string> HostileTables => new()
    {
        { "cut off", "{ \"1\": { \"id\": 1, " },
        { "lone surrogate", "{ \"1\": { \"id\": \"\\ud800\", \"ancientId\": \"\\ud800\" } }" },
        { "lone surrogate name", "[ { \"\\udc00\": 1 } ]" },
        { "empty object", "{}" },
        { "empty array", "[]" },
        { "array rows", "{ \"1\": [1, 2] }" },
        { "string rows", "[ \"row\" ]" },
        { "null rows", "{ \"1\": null }" },
        { "wrong key", "{ \"2\": { \"id\": 3, \"ancientId\": 3 } }" },
        { "deep nesting", Deep },
        { "not json", "\u0000\u0001binary\uFFFD" },
        { "only a byte order mark", "\uFEFF" },
        { "huge number", "{ \"1\": { \"id\": 1e400 } }" },
        { "scalar", "42" },
    };

    /// <summary>
    /// Gives the same hostile text to every table at once. The baseline load must log nothing,
    /// otherwise a broken packaged table would make the comparison meaningless.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileTables))]
    public void Every_table_refuses_the_hostile_download_and_keeps_its_packaged_rows(string what, string text)
    {
        var packaged = loadAll(_ => null);
        Assert.Empty(_errors);

        var got = loadAll(_ => text);

        // Both halves are needed: equal rows alone would also pass if the override had never been
        // read, and a refusal line alone would not show that the packaged rows came back.
        foreach (string table in TableNames)
        {
            Assert.True(packaged[table] == got[table], what + ": " + table + " is not the packaged table");
            Assert.Contains(_errors, e => e.StartsWith("config override Json/" + table + ".json refused", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Damages the real packaged texts at random, 25 rounds over all tables. Only tables with a
    /// refusal line are compared with the packaged rows, since a mutation may still leave valid
    /// data that is rightly taken.
    /// </summary>
    [Fact]
    public void Mutated_downloads_are_taken_whole_or_refused_whole_with_a_line_naming_them()
    {
        var packaged = loadAll(_ => null);
        var texts = TableNames.ToDictionary(t => t, t => ConfigSource.ReadPackaged("Json/" + t)!);
        // A fixed seed repeats the same mutations on each run, so the round number in a failure
        // message is enough to find the case again.
        var rng = new Random(4711);
        int refused = 0;
        for (int round = 0; round < 25; round++)
        {
            var mutated = texts.ToDictionary(kv => kv.Key, kv => mutate(kv.Value, rng));
            var got = loadAll(p => mutated[p.Substring("Json/".Length)]);
            foreach (string table in TableNames)
            {
                bool logged = _errors.Any(e => e.StartsWith("config override Json/" + table + ".json refused", StringComparison.Ordinal));
                if (logged)
                {
                    refused++;
                    Assert.True(packaged[table] == got[table], "round " + round + ": refused " + table + " is not the packaged table");
                }
            }
        }
        // Guards against an empty success: if hardly anything were refused, the comparison above
        // would seldom run and the test would prove little.
        Assert.True(refused > 100, "the mutations were too mild: " + refused);
    }

    /// <summary>
    /// Returns the text with one random fault, each of the six kinds equally likely. The text must
    /// hold at least one quote and one brace, because cases 1 and 3 index into the matches without
    /// checking for none.
    /// </summary>
    static string mutate(string text, Random rng)
    {
        switch (rng.Next(6))
        {
            // The length is drawn from 0 to Length - 1, so at least one character is lost and the
            // result may be empty.
            case 0: return text.Substring(0, rng.Next(text.Length));
            case 1:
            {
                // Inserts the six characters of the escape, not a surrogate itself. After an
                // opening quote that makes a string with a lone surrogate; after a closing quote
                // it is stray text that breaks the syntax.
                var quotes = Regex.Matches(text, "\"").Select(m => m.Index).ToArray();
                int at = quotes[rng.Next(quotes.Length)] + 1;
                return text.Insert(at, "\\ud800");
            }
            case 2:
            {
                // Matches whole digits straight after a colon, so "id": 12 can become "id": null
                // or "id": 1e400. The value -99999999999 is valid JSON but lies below the int
                // minimum of -2147483648.
                var numbers = Regex.Matches(text, @"(?<=:\s*)-?\d+").ToArray();
                if (numbers.Length == 0) return "{}";
                Match m = numbers[rng.Next(numbers.Length)];
                string[] bad = { "1e400", "-99999999999", "\"x\"", "null", "[]" };
                return text.Remove(m.Index, m.Length).Insert(m.Index, bad[rng.Next(bad.Length)]);
            }
            case 3:
            {
                // The matching closing brace stays, so the brackets no longer pair up.
                var braces = Regex.Matches(text, @"\{").Select(m => m.Index).ToArray();
                int at = braces[rng.Next(braces.Length)];
                return text.Remove(at, 1).Insert(at, "[");
            }
            case 4:
            {
                // The value is taken up to the first comma or closing brace, with no regard for
                // quotes. From "level": 3, the whole member goes, while from "products": "5,1,100"
                // only the part through the first comma goes and 1,100" is left as broken text.
                var members = Regex.Matches(text, "\"(id|ancientId|level|type|products|day)\"\\s*:\\s*[^,}]+,?").ToArray();
                if (members.Length == 0) return "[]";
                Match m = members[rng.Next(members.Length)];
                return text.Remove(m.Index, m.Length);
            }
            default:
                return rng.Next(2) == 0 ? "{}" : "[]";
        }
    }

    // ---- files of the data folder ----

    /// <summary>
    /// Every kind of file the game reads or writes in its data folder, each with something hostile in its place:
    /// the file, what is put there, and what a line must say about it. Links, pipes and devices behave alike for
    /// root, so these run in the test process, inside the test's own folder; the trials where root would pass
    /// regardless (read-only saves) run the game as nobody (SaveFileTests).
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles => new()
    {
        { "window.json", "pipe", "is a pipe" },
        { "window.json", "link to a zero device", "is a link" },
        { "window.json", "link to a file outside", "is a link" },
        { "window.json", "200 MB", "more than the 4096 allowed" },
        { "window.json", "invalid UTF-8", "not valid UTF-8" },
        { "window.json", "far off", "pixels away" },
        { "logs", "link to a folder outside", "is a link" },
        { "logs/sunmarket.log", "link to a file outside", "is a link" },
        { "logs/sunmarket.log", "pipe", "is a pipe" },
        { "logs/sunmarket.log", "link to a zero device", "is a link" },
        { "analytics", "link to a folder outside", "is a link" },
        { "analytics/events-TODAY.jsonl", "pipe", "is a pipe" },
        { "analytics/events-TODAY.jsonl", "device", "is a device" },
        { "analytics/events-TODAY.jsonl", "link to a file outside", "is a link" },
        { "settings.json", "invalid UTF-8", "not valid UTF-8" },
        { "save.db", "link to a good save", "is a link" },
        { "save.db-journal", "pipe", "is a pipe" },
        { "VERSION/version_manifest.json", "pipe", "is a pipe" },
        { "VERSION/Json/cfbt_reward.json", "invalid UTF-8", "not valid UTF-8" },
        { "VERSION/Json/cfbt_productCreator.json", "clickCostEnergy -1000", "clickCostEnergy -1000 is outside" },
        { "VERSION/Json/cfbt_productCreator.json", "an item no table has", "products 999999 is in no row" },
        { "VERSION/Json/cfbt_map.json", "row 100000", "row 100000 is outside" },
        { "VERSION/Json/cfbt_levelExp.json", "a level missing", "level 5 is missing" },
        { "VERSION/Json/cfbt_product.json", "a negative price", "sellPrice -5 is outside" },
        { "VERSION/Json/cfbt_productLine.json", "a fraction", "cannot take 2.5" },
        { "VERSION/Json/cf_const.json", "every field 1.5", "cannot take 1.5" },
    };

    /// <summary>
    /// One trial per row: build a data folder and a folder outside it, place the hostile thing, run
    /// the readers and writers once, then check for a hang, for changes outside and for the
    /// expected line. It passes without doing anything on systems other than Linux, where pipes,
    /// device nodes and /dev/zero cannot be counted on.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileFiles))]
    public async Task Every_reader_and_writer_of_the_data_folder_refuses_what_is_hostile_without_a_hang_or_a_trace_outside(string file, string input, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        string root = TestFolder.NewPath("fuzz-");
        string data = Path.Combine(root, "data"), outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(Path.Combine(outside, "folder"));
        File.WriteAllText(Path.Combine(outside, "theirs.txt"), "theirs");
        // A sound save at level 8, so that when save.db is a link to it the link itself is the
        // only reason to refuse.
        using (var s = SqliteKeyValueStore.Open(Path.Combine(outside, "save.db"))) s.SetInt("User.level", 8);
        try
        {
            var packaged = loadAll(_ => null);
            // Drops the override that loadAll left behind, which would otherwise answer in place
            // of the files under VERSION/Json, and then sets the log hook again.
            ConfigSource.Reset();
            ConfigSource.LogError = _errors.Add;
            _errors.Clear();
            using var host = new Game.Tests.shell.ShellHost(dataDir: data);
            // Fills in the names known only at run time. The date is in UTC and in the invariant
            // culture, so a local time zone or calendar cannot make the hostile file miss the name
            // in use today.
            string path = Path.Combine(data, file.Replace("VERSION", Application.version).Replace("TODAY", DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            place(path, input, outside);
            // Taken after place, so that setting up the trial does not count as a change.
            var before = contents(outside);

            var told = new List<string>();
            // Opening a pipe with nobody at the other end can block for good, so the work runs on
            // another thread and a hang becomes a failed assertion after 60 seconds.
            var run = Task.Run(() => everyReaderAndWriter(data, told));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, input + " at " + file + ": hung");
            // WhenAny does not rethrow, so this await is what makes an exception from the readers
            // and writers fail the test.
            await run;
            for (int i = 0; i < 3; i++) host.Step(0.1f);   // lines the background writers posted

            Assert.Equal(before, contents(outside));
            // A fault may be told in three places: returned to the caller (told), sent to the
            // config hook (_errors) or written to the host's log. A line in any of them will do.
            var lines = told.Concat(_errors).Concat(host.Logs.Select(l => l.text)).ToList();
            Assert.True(lines.Any(l => l.Contains(said)), input + " at " + file + ": no line says \"" + said + "\":\n" + string.Join("\n", lines.Where(l => !l.StartsWith('=')).Take(40)));
            if (file.Contains("/Json/"))
            {
                // For a table file the line is not enough: the rows in memory must equal the
                // packaged ones. The file name without its extension is the key in both snapshots,
                // cf_const included.
                var got = snapshot();
                string table = Path.GetFileNameWithoutExtension(file);
                Assert.True(packaged[table] == got[table], table + " is not the packaged table");
            }
        }
        finally
        {
            // Pooled SQLite connections can keep database files open after their stores are
            // disposed, so the pools are emptied before the folder is deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, true);
        }
    }

    // Each reader and writer of the data folder, once, the way the game runs them.
    void everyReaderAndWriter(string data, List<string> told)
    {
        // Nothing here is caught: a reader or writer that throws on hostile input ends the run and
        // fails the trial. Constants are initialised before the tables, as in loadAll.
        Constants.Init();
        Tables.Init();
        _ = GameSettings.Load(Path.Combine(data, GameSettings.FileName));
        _ = GameFiles.ReadLocalText(Game.Update.UpdateVersion.VersionFile);
        _ = global::App.WindowGeometry.Load(data);
        new global::App.WindowGeometry { X = 10, Y = 10, Width = 540, Height = 960 }.Save(data);
        var log = global::App.FileLog.Open(data, out string? error);
        // A log that cannot be opened gives an error text instead of an exception, and the run
        // goes on without it, so the later writers are still tried.
        if (error != null) told.Add(error);
        if (log != null)
        {
            Debug.Log("a line for the log");
            log.Dispose();
        }
        using (var sink = new Game.Ads.JsonLinesSink(data))
        {
            sink.Send(new Game.Ads.AnalyticsEvent(DateTime.UtcNow, "Start_Login", new Dictionary<string, object> { ["IsNew"] = true }, null));
            sink.Flush(TimeSpan.FromSeconds(10));
        }
        // A problem with the save is asked for rather than thrown, and the write after it must go
        // through without an exception even when there is one.
        using var store = SqliteKeyValueStore.Open(Path.Combine(data, "save.db"));
        if (SqliteKeyValueStore.ProblemOf(store) is string problem) told.Add(problem);
        store.SetInt("User.level", 2);
    }

    /// <summary>
    /// Puts the hostile thing named by input at path, whose parent folder must exist already. Names
    /// not listed here are taken as table mutations and passed to mutated.
    /// </summary>
    static void place(string path, string input, string outside)
    {
        switch (input)
        {
            case "pipe": FileAccessTests.mkfifo(path); break;
            // Making a device node needs privileges, and run fails the trial at this point if
            // mknod does not exit with 0.
            case "device": run("mknod", path, "c", "1", "3"); break;
            case "link to a zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file outside": File.CreateSymbolicLink(path, Path.Combine(outside, "theirs.txt")); break;
            case "link to a folder outside": Directory.CreateSymbolicLink(path, Path.Combine(outside, "folder")); break;
            case "link to a good save": File.CreateSymbolicLink(path, Path.Combine(outside, "save.db")); break;
            // Sets the length to 209,715,200 bytes without writing any content, so the trial costs
            // little time.
            case "200 MB": using (var fs = File.Create(path)) fs.SetLength(200L * 1024 * 1024); break;
            case "far off": File.WriteAllText(path, "{\"X\":-2000000000,\"Y\":5,\"Width\":540,\"Height\":960,\"Fullscreen\":false}"); break;
            case "invalid UTF-8":
            {
                string name = Path.GetFileNameWithoutExtension(path);
                byte[] text = Encoding.UTF8.GetBytes(name.StartsWith("cf", StringComparison.Ordinal) ? ConfigSource.ReadPackaged("Json/" + name)!
                    : name == "settings" ? "{\"configHost\":\"http://h/Z\"}" : "{\"X\":1,\"Y\":1,\"Width\":540,\"Height\":960,\"Fullscreen\":false,\"Note\":\"Z\"}");
                // Finds the spot by searching from the end: the last quote in a table, the last Z
                // in the other texts. In settings.json that turns the slash before Z into 0xFF, a
                // byte that cannot occur in valid UTF-8.
                int at = Array.LastIndexOf(text, (byte)(name.StartsWith("cf", StringComparison.Ordinal) ? '"' : 'Z'));
                text[at - 1] = 0xFF;   // inside a text value
                File.WriteAllBytes(path, text);
                break;
            }
            default: File.WriteAllText(path, mutated(Path.GetFileNameWithoutExtension(path), input)); break;
        }
    }

    // A packaged table with one hostile value in it.
    internal static string mutated(string table, string input)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(ConfigSource.ReadPackaged("Json/" + table)!)!;
        // Tables come either as a list of rows or as an object keyed by id; in both forms the
        // first row takes the damage. The table must not be empty.
        System.Text.Json.Nodes.JsonNode first = root is System.Text.Json.Nodes.JsonArray a ? a[0]! : root.AsObject().First().Value!;
        switch (input)
        {
            case "clickCostEnergy -1000": first["clickCostEnergy"] = -1000; break;
            case "an item no table has": first["products"] = "999999,1,100"; break;
            case "row 100000": first["row"] = 100000; break;
            // Removes the row with key 5 and leaves its neighbours, which makes a gap in the
            // sequence; this works only on a table keyed by level.
            case "a level missing": root.AsObject().Remove("5"); break;
            case "a negative price": first["sellPrice"] = -5; break;
            case "a fraction": first["type"] = 2.5; break;
            case "every field 1.5":
                // The keys are copied to a list first because the loop assigns to the object it
                // would otherwise be enumerating. Only whole numbers become 1.5; texts and
                // existing fractions stay as they are.
                foreach (var key in root.AsObject().Select(kv => kv.Key).ToList())
                    if (root[key] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out int _)) root[key] = 1.5;
                break;
            // A misspelt input in the data rows stops here instead of running a trial on an
            // undamaged table.
            default: throw new ArgumentException(input);
        }
        return root.ToJsonString();
    }

    // Every file below the folder with its bytes (a link as its target's name): what a trial must leave as it was.
    static Dictionary<string, string> contents(string dir)
    {
        // Keys are relative paths, so a file added, removed or rewritten makes two results differ.
        // Folders count by name only.
        var d = new Dictionary<string, string>();
        foreach (string f in Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories))
            d[Path.GetRelativePath(dir, f)] = Directory.Exists(f) ? "folder" : Convert.ToBase64String(File.ReadAllBytes(f));
        return d;
    }

    /// <summary>
    /// Asserts success, so a failed setup command shows up as such and not later as a missing log
    /// line.
    /// </summary>
    static void run(string file, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // ---- records ----

    public static TheoryData<string, string, string> HostileEntries => new()
    {
        { "User.level", "abc", "User.level" },
        { "User.finishTeachers", "[1,null,2]", "User.finishTeachers" },
        { "User.finishTeachers", Deep, "User.finishTeachers" },
        { "User.items.Gold", "lots", "User.items.Gold" },
        { "Battle.orders", "[null,{\"id\":3,\"products\":null}]", "Battle.orders[0] is null" },
        { "Battle.orders", "{\"id\":3}", "Battle.orders" },
        { "Battle.unlockProducts", "{\"s1\":null}", "Battle.unlockProducts" },
        { "Battle.deskCache", "[1e400]", "Battle.deskCache" },
        { "StoreProduct.products", "[null,{\"index\":0,\"productId\":5,\"count\":1}]", "StoreProduct.products[0] is null" },
        { "Ancient.ancientData", "{\"s1\":null,\"s2\":{\"ancientId\":2,\"openSteps\":[null]}}", "Ancient.ancientData.s1 is null" },
        { "Products.products", "{\"id\":[1,2],\"state\":\"\\ud800\"}", "products: " },
        { "Products.creators", "not json", "creators: " },
    };

    /// <summary>
    /// Damages one stored entry and boots the records on it. The store is filled before the host is
    /// made, and Battle.day 6 is a sound neighbour that shows the loss stays within the damaged
    /// entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void A_hostile_stored_entry_keeps_the_local_default_and_is_logged(string key, string stored, string logged)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Battle.day", 6);
        store.SetString(key, stored);
        using var h = new DataHost(store);
        h.Boot();

        // The rest of the save still loads, and the readers of the damaged fields do not fault.
        Assert.Equal(6, Records.Battle.Day);
        // These are the defaults, which hold whether the entry itself was damaged ("abc" for the
        // level, "lots" for the gold) or was simply never stored.
        Assert.Equal(1, Records.User.Level);
        Assert.Equal(300, Records.User.GetItem(Goods.Gold));
        Assert.All(Records.Battle.GetOrders(), o => Assert.NotNull(o.Products));
        // A list keeps its good entries: from [null, order 3] the null is dropped and order 3
        // stays. The object {"id":3} is no list, so the field falls back and order 3 is not there;
        // the other keys store no orders.
        Assert.Equal(key == "Battle.orders" && stored.StartsWith('['), Records.Battle.IsNowOrders(3));
        // Reading and changing the records after the load shows that no null was left inside them
        // to fail later.
        Records.StoreProduct.ChangeProduct(0, 5, 1);
        Assert.All(Records.Ancient.AncientData.Values, a => Assert.All(a.OpenSteps, Assert.NotNull));
        _ = Records.Products.GetDatas();
        // The "or" belongs to the type pattern, so the text must match for warnings and errors
        // alike.
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error && l.text.Contains(logged));
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error", StringComparison.Ordinal));
    }

    // ---- sync replies ----

    public static TheoryData<string, string> HostileReplies => new()
    {
        { "cut off", "{\"code\":1,\"data\":{\"User\":{\"level\":7" },
        { "lone surrogate", "{\"code\":1,\"data\":{\"User\":{\"level\":7,\"name\":\"\\ud800\"}}}" },
        { "lone surrogate in a name", "{\"code\":1,\"data\":{\"User\":{\"\\ud800\":1,\"level\":7}}}" },
        { "code as text", "{\"code\":\"1\",\"data\":{\"User\":{\"level\":7}}}" },
        { "data as a list", "{\"code\":1,\"data\":[{\"level\":7}]}" },
        { "record as a list", "{\"code\":1,\"data\":{\"User\":[7]}}" },
        { "level out of range", "{\"code\":1,\"data\":{\"User\":{\"level\":99999999999}}}" },
        { "repeated member", "{\"code\":1,\"data\":{\"User\":{\"level\":7,\"level\":8}}}" },
        { "deep nesting", "{\"code\":1,\"data\":{\"User\":{\"finishTeachers\":" + Deep + "}}}" },
        { "not json", "<html>\u0000</html>" },
        { "empty", "" },
    };

    /// <summary>
    /// The local level is 3 and no reply carries that value, so a 3 at the end shows that nothing
    /// of the reply was applied, even where it is well-formed up to the fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void A_hostile_load_reply_completes_the_load_on_the_local_records(string what, string reply)
    {
        using var server = new RawServer();
        // The status is a normal 200, so the client gets as far as reading the body instead of
        // failing on the HTTP result.
        server.Reply = (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", reply, t);
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 3);
        using var h = new DataHost(store);
        Records.Init();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        bool loaded = false;
        // The callback has to come even when the reply is useless, because a caller waiting for
        // the load would otherwise never go on.
        DataManager.I.LoadData(() => loaded = true);

        Assert.True(h.StepUntil(() => loaded), what + ": the load never completed");
        Assert.Equal(3, Records.User.Level);
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error", StringComparison.Ordinal));
        // The refusal may be told by DataManager for the reply as a whole or while the User record
        // is assembled, so either opening is accepted.
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error
            && (l.text.StartsWith("DataManager", StringComparison.Ordinal) || l.text.StartsWith("assemble db User", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> HostilePostReplies => new()
    {
        { "lone surrogate", "{\"code\":0,\"msg\":\"\\ud800\"}" },
        { "code out of range", "{\"code\":1e400}" },
        { "code as text", "{\"code\":\"1\"}" },
        { "repeated member", "{\"code\":0,\"code\":1}" },
        { "deep nesting", Deep },
        { "not json", "\u0000" },
    };

    /// <summary>
    /// An unreadable answer must not count as a confirmation, or the change would leave the queue
    /// without the server having acknowledged it.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostilePostReplies))]
    public void A_hostile_post_reply_fails_the_post_and_keeps_the_entry_first(string what, string reply)
    {
        using var server = new RawServer();
        server.Reply = (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", reply, t);
        using var h = new DataHost();
        h.Boot();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        // Changing the level after the login is what queues the entry and sets off the post.
        Records.User.Level = 4;

        Assert.True(h.StepUntil(() => h.Logged("-----DataManager Post callback:")), what);
        // One more step after the log line, so that the queue is looked at once the handling of
        // the reply has had a chance to finish.
        h.Step();
        var queue = ((RecordStore<UserRecord>)Records.User.Ass!).QueueDispatch;
        // Single also rules out a second copy of the entry, as a retry that queued it again would
        // leave.
        Assert.Equal(4, (int)Assert.Single(queue).Data["level"]!);
        // The stored queue is kept under the user id and the record name, so the unsent level must
        // be found there as well as in memory.
        Assert.Contains("\"level\":4", PlayerPrefs.GetString("DispatchQueueStorage.u1.User"));
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error", StringComparison.Ordinal));
    }
}
