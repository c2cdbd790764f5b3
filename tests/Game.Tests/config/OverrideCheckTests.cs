/*
 * Checks the validation a download passes before it may replace a packaged table or the packaged
 * constants. The constructor installs sound packaged data and collects errors; a test adds one
 * override, runs Init, and expects either the whole override or the whole packaged version, never
 * a mix. A refusal must leave a single error that names the file and the fault. Dispose resets the
 * static sources and tables for the next test.
 */
using Game.Config;

namespace Game.Tests.config;

/// <summary>Downloads that parse but are wrong are refused whole; the packaged table loads instead.</summary>
public class OverrideCheckTests : IDisposable
{
    readonly Dictionary<string, string> _packaged = new();
    readonly Dictionary<string, string> _override = new();
    readonly List<string> _errors = new();

    /// <summary>
    /// The baseline has two rows, while the bad downloads below carry at most one, so seeing keys 1
    /// and 2 shows that the packaged rows are in use.
    /// </summary>
    const string Rewards = """{ "1": { "id": 1, "items": "1,10" }, "2": { "id": 2, "items": "2,5" } }""";
    /// <summary>
    /// These members are also what a download is measured against: one that leaves out
    /// energeRecoverTime, for example, is refused.
    /// </summary>
    const string Consts = """{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": 6, "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": 120 }""";

    public OverrideCheckTests()
    {
        Tables.Reset();
        Constants.Reset();
        ConfigSource.ReadPackaged = p => _packaged.GetValueOrDefault(p);
        ConfigSource.ReadOverride = p => _override.GetValueOrDefault(p);
        // Tables these fixtures leave out only report that they are missing.
        ConfigSource.LogError = e => { if (!e.StartsWith("load text error", StringComparison.Ordinal)) _errors.Add(e); };
        _packaged["Json/cfbt_reward"] = Rewards;
        _packaged["Json/cfbt_productLine"] = """{ "5": { "id": 5, "type": 100, "products": "1|2" } }""";
        _packaged["Json/cf_const"] = Consts;
    }

    public void Dispose()
    {
        ConfigSource.Reset();
        Tables.Reset();
        Constants.Reset();
    }

    /// <summary>
    /// The cases cover text that cannot be decoded, a wrong outer shape, rows that are not objects,
    /// keys that disagree with the row's id, and values that do not fit the field. In the "2" case
    /// the key says 2 but the row says id 3, and neither is taken as right. 1e40 is valid JSON but
    /// far beyond an int.
    /// </summary>
    [Theory]
    [InlineData("""{ "1": { "id": 1, "items": "\ud800" } }""", "items")]           // lone surrogate in a value
    [InlineData("""{ "1": { "id": 1, "\ud800": 3 } }""", "Exception")]             // ... and in a member name
    [InlineData("{}", "no rows")]
    [InlineData("[]", "expected a JSON Object")]
    [InlineData("""{ "1": [1, 2] }""", "row 1 is not an object")]
    [InlineData("""{ "1": "1,10" }""", "row 1 is not an object")]
    [InlineData("""{ "2": { "id": 3, "items": "1,1" } }""", "row 2 has id 3")]
    [InlineData("""{ "1": { "items": "1,1" } }""", "row 1 lacks id")]
    [InlineData("""{ "x": { "id": 1 } }""", "key 'x'")]
    [InlineData("""{ "1": { "id": 1 }, "1": { "id": 1 } }""", "given twice")]
    [InlineData("""{ "1": { "id": "one" } }""", "field id cannot take")]
    [InlineData("""{ "1": { "id": 1e40 } }""", "field id cannot take")]
    public void A_wrong_table_download_is_refused_whole_and_the_tables_after_it_still_load(string download, string fault)
    {
        _override["Json/cfbt_reward"] = download;
        Tables.Init();

        Assert.Equal(new[] { 1, 2 }, Tables.Rewards.Keys.ToArray());
        // One bad download reuses key 1 with items "1,10" in the wrong place, and others give key
        // 1 no items, so the value is checked as well as the keys.
        Assert.Equal("1,10", Tables.Rewards[1].Items);
        Assert.Single(Tables.Lines);   // loaded after the refused table
        // Exactly one line is allowed, so a fault must not be reported a second time by the
        // fallback load.
        string line = Assert.Single(_errors);
        Assert.Contains("config override Json/cfbt_reward.json refused", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void A_list_download_needs_its_members_and_object_rows()
    {
        _packaged["Json/cfbt_order"] = """[ { "id": 1, "day": 1, "products": "7" } ]""";
        // The three faults are a row without the "products" member that the packaged row has, a
        // null row after a good one, and an empty list where the packaged table has rows.
        foreach (string bad in new[] { """[ { "id": 2, "day": 1 } ]""", """[ { "id": 2, "day": 1, "products": "7" }, null ]""", "[]" })
        {
            // The error list is shared by the three rounds, and each round expects exactly one
            // entry.
            _errors.Clear();
            _override["Json/cfbt_order"] = bad;
            Tables.Init();
            // Init runs again each round with no Reset between, so finding one order also shows
            // that a reload replaces the rows and does not add to them. Id 1 is the packaged row;
            // the downloads use 2.
            Assert.Equal(1, Assert.Single(Tables.Orders).Id);
            Assert.Contains("config override Json/cfbt_order.json refused", Assert.Single(_errors));
        }
    }

    [Fact]
    public void An_empty_download_is_taken_where_the_packaged_table_is_empty_too()
    {
        // Emptiness is judged against the packaged table: "[]" is refused for the orders above,
        // where a row is packaged, but accepted here, where none is.
        _packaged["Json/cfbt_orderRoles"] = "[]";
        _override["Json/cfbt_orderRoles"] = "[]";
        Tables.Init();
        Assert.Empty(Tables.OrderRoles);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Apart from missing members, single values have ranges and one pair is compared: with
    /// bagSlotMax 2, a bagSlotStart of 3 is too high. testString is not in the packaged text, yet a
    /// value it cannot take still refuses the download.
    /// </summary>
    [Theory]
    [InlineData("{}", "lacks id")]
    [InlineData("""{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": 6, "interCd": 180, "energeMaxTimeRecover": 100 }""", "lacks energeRecoverTime")]
    [InlineData("""{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": 6, "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": -5 }""", "energeRecoverTime -5 is outside")]
    [InlineData("""{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": 99999999, "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": 120 }""", "roleCount 99999999 is outside")]
    [InlineData("""{ "id": 1, "bagSlotMax": 2, "bagSlotStart": 3, "roleCount": 6, "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": 120 }""", "bagSlotStart 3 is above")]
    [InlineData("""{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": "six", "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": 120 }""", "roleCount cannot take")]
    [InlineData("""{ "id": 1, "bagSlotMax": 20, "bagSlotStart": 3, "roleCount": 6, "interCd": 180, "energeMaxTimeRecover": 100, "energeRecoverTime": 120, "testString": "\udc00" }""", "testString cannot take")]
    [InlineData("[1]", "expected a JSON Object")]
    public void A_wrong_constants_download_leaves_the_packaged_constants(string download, string fault)
    {
        _override["Json/cf_const"] = download;
        Constants.Init();

        // In the bagSlotMax 2 case the packaged 20 must remain, although 2 is read without
        // trouble; one fault discards the good members too.
        Assert.Equal((20, 3, 6, 120), (Constants.BagSlotMax, Constants.BagSlotStart, Constants.RoleCount, Constants.EnergeRecoverTime));
        string line = Assert.Single(_errors);
        Assert.Contains("config override Json/cf_const.json refused", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void A_sound_constants_download_wins()
    {
        // Replace needs the exact text, including the space after the colon. If Consts were
        // written differently nothing would change, and the count would stay 6.
        _override["Json/cf_const"] = Consts.Replace("\"roleCount\": 6", "\"roleCount\": 4");
        Constants.Init();
        Assert.Equal(4, Constants.RoleCount);
        Assert.Empty(_errors);
    }

    // An override source that throws (any exception) is a failure of that table alone.
    [Fact]
    public void A_source_that_throws_falls_back_for_that_table_alone()
    {
        // Null means there is no download, so the other tables take their normal packaged path
        // while the rewards alone hit the exception.
        ConfigSource.ReadOverride = p => p == "Json/cfbt_reward" ? throw new InvalidOperationException("boom") : null;
        Tables.Init();
        Assert.Equal(2, Tables.Rewards.Count);
        Assert.Single(Tables.Lines);
        Assert.Contains("boom", Assert.Single(_errors));
    }
}
