using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.Storage;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Tests.data;

namespace Game.Tests.hostile;

/// <summary>
/// Hostile inputs, a few of each kind, fed to the table loader, the records loader and the sync client's
/// reply handling: nothing escapes, the packaged table or the local record wins, and a log line names the fault.
/// </summary>
public sealed class HostileInputFuzzTests : IDisposable
{
    static readonly string[] TableNames =
    {
        "cfbt_product", "cfbt_stores", "cfbt_storesEnergy", "cfbt_levelExp", "cfbt_bagSlotPrice", "cfbt_map", "cf_ancients",
        "cf_ancient_step", "cfbt_orderDays", "cfbt_reward", "cfbt_productCreator", "cfbt_orderRoles", "cfbt_order",
        "cfbt_orderRolesProducts", "cf_teacher", "cfbt_productLine", "cf_const",
    };

    readonly List<string> _errors = new();

    public HostileInputFuzzTests()
    {
        ConfigSource.Reset();
        ConfigSource.LogError = _errors.Add;
        Tables.Reset();
        Constants.Reset();
    }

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

    static readonly JsonSerializerOptions Snap = new() { IncludeFields = true };

    static Dictionary<string, string> snapshot()
    {
        var d = new Dictionary<string, string>();
        foreach (var (table, field) in TableFields)
            d[table] = JsonSerializer.Serialize(typeof(Tables).GetField(field)!.GetValue(null), Snap);
        d["cf_const"] = string.Join(",", typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => !f.IsLiteral).Select(f => f.GetValue(null)));
        return d;
    }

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

    [Theory]
    [MemberData(nameof(HostileTables))]
    public void every_table_refuses_the_hostile_download_and_keeps_its_packaged_rows(string what, string text)
    {
        var packaged = loadAll(_ => null);
        Assert.Empty(_errors);

        var got = loadAll(_ => text);

        foreach (string table in TableNames)
        {
            Assert.True(packaged[table] == got[table], what + ": " + table + " is not the packaged table");
            Assert.Contains(_errors, e => e.StartsWith("config override Json/" + table + ".json refused"));
        }
    }

    [Fact]
    public void mutated_downloads_are_taken_whole_or_refused_whole_with_a_line_naming_them()
    {
        var packaged = loadAll(_ => null);
        var texts = TableNames.ToDictionary(t => t, t => ConfigSource.ReadPackaged("Json/" + t)!);
        var rng = new Random(4711);
        int refused = 0;
        for (int round = 0; round < 25; round++)
        {
            var mutated = texts.ToDictionary(kv => kv.Key, kv => mutate(kv.Value, rng));
            var got = loadAll(p => mutated[p.Substring("Json/".Length)]);
            foreach (string table in TableNames)
            {
                bool logged = _errors.Any(e => e.StartsWith("config override Json/" + table + ".json refused"));
                if (logged)
                {
                    refused++;
                    Assert.True(packaged[table] == got[table], "round " + round + ": refused " + table + " is not the packaged table");
                }
            }
        }
        Assert.True(refused > 100, "the mutations were too mild: " + refused);
    }

    static string mutate(string text, Random rng)
    {
        switch (rng.Next(6))
        {
            case 0: return text.Substring(0, rng.Next(text.Length));
            case 1:
            {
                var quotes = Regex.Matches(text, "\"").Select(m => m.Index).ToArray();
                int at = quotes[rng.Next(quotes.Length)] + 1;
                return text.Insert(at, "\\ud800");
            }
            case 2:
            {
                var numbers = Regex.Matches(text, @"(?<=:\s*)-?\d+").ToArray();
                if (numbers.Length == 0) return "{}";
                Match m = numbers[rng.Next(numbers.Length)];
                string[] bad = { "1e400", "-99999999999", "\"x\"", "null", "[]" };
                return text.Remove(m.Index, m.Length).Insert(m.Index, bad[rng.Next(bad.Length)]);
            }
            case 3:
            {
                var braces = Regex.Matches(text, @"\{").Select(m => m.Index).ToArray();
                int at = braces[rng.Next(braces.Length)];
                return text.Remove(at, 1).Insert(at, "[");
            }
            case 4:
            {
                var members = Regex.Matches(text, "\"(id|ancientId|level|type|products|day)\"\\s*:\\s*[^,}]+,?").ToArray();
                if (members.Length == 0) return "[]";
                Match m = members[rng.Next(members.Length)];
                return text.Remove(m.Index, m.Length);
            }
            default:
                return rng.Next(2) == 0 ? "{}" : "[]";
        }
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

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void a_hostile_stored_entry_keeps_the_local_default_and_is_logged(string key, string stored, string logged)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("Battle.day", 6);
        store.SetString(key, stored);
        using var h = new DataHost(store);
        h.Boot();

        // The rest of the save still loads, and the readers of the damaged fields do not fault.
        Assert.Equal(6, Records.Battle.day);
        Assert.Equal(1, Records.User.level);
        Assert.Equal(300, Records.User.GetItem(Goods.Gold));
        Assert.All(Records.Battle.orders, o => Assert.NotNull(o.Products));
        Assert.Equal(key == "Battle.orders" && stored.StartsWith("["), Records.Battle.IsNowOrders(3));
        Records.StoreProduct.ChangeProduct(0, 5, 1);
        Assert.All(Records.Ancient.ancientData.Values, a => Assert.All(a.OpenSteps, Assert.NotNull));
        _ = Records.Products.GetDatas();
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error && l.text.Contains(logged));
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error"));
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

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void a_hostile_load_reply_completes_the_load_on_the_local_records(string what, string reply)
    {
        using var server = new RawServer();
        server.Reply = (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", reply, t);
        var store = new MemoryKeyValueStore();
        store.SetInt("User.level", 3);
        using var h = new DataHost(store);
        Records.Init();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        bool loaded = false;
        DataManager.I.LoadData(() => loaded = true);

        Assert.True(h.StepUntil(() => loaded), what + ": the load never completed");
        Assert.Equal(3, Records.User.level);
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error"));
        Assert.Contains(h.Logs, l => l.type is LogType.Warning or LogType.Error
            && (l.text.StartsWith("DataManager") || l.text.StartsWith("assemble db User")));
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

    [Theory]
    [MemberData(nameof(HostilePostReplies))]
    public void a_hostile_post_reply_fails_the_post_and_keeps_the_entry_first(string what, string reply)
    {
        using var server = new RawServer();
        server.Reply = (s, t) => RawServer.write(s, "HTTP/1.1 200 OK", reply, t);
        using var h = new DataHost();
        h.Boot();
        DataManager.I.SetUrl(server.Url);
        DataManager.I.LogIn("tok-0001", "u1");
        Records.User.Level = 4;

        Assert.True(h.StepUntil(() => h.Logged("-----DataManager Post callback:")), what);
        h.Step();
        var queue = ((RecordStore<UserRecord>)Records.User.Ass!).QueueDispatch;
        Assert.Equal(4, (int)Assert.Single(queue).Data["level"]!);
        Assert.Contains("\"level\":4", PlayerPrefs.GetString("DispatchQueueStorage.u1.User"));
        Assert.DoesNotContain(h.Logs, l => l.type == LogType.Exception || l.text.StartsWith("InvokeSafe error"));
    }
}
