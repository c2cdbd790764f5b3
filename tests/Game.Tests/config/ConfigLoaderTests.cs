/*
 * Feeds hand-written JSON to the table and constants loaders and checks what ends up in the static
 * Tables and Constants. The constructor points ConfigSource's readers at two dictionaries and its
 * error log at a list, so a test fills the dictionaries first, calls Init, and then reads the
 * results. A path absent from a dictionary reads as null. Dispose puts the static state back,
 * since later tests share it.
 */
using Game.Config;

namespace Game.Tests.config;

/// <summary>The table loader against hand-made files: order, defaults, broken files and overrides.</summary>
public class ConfigLoaderTests : IDisposable
{
    readonly Dictionary<string, string> _packaged = new();
    readonly Dictionary<string, string> _override = new();
    readonly List<string> _errors = new();

    public ConfigLoaderTests()
    {
        Tables.Reset();
        Constants.Reset();
        // The lambdas look the path up when Init calls them, so entries a test adds after this
        // constructor are still seen.
        ConfigSource.ReadPackaged = p => _packaged.GetValueOrDefault(p);
        ConfigSource.ReadOverride = p => _override.GetValueOrDefault(p);
        ConfigSource.LogError = _errors.Add;
    }

    public void Dispose()
    {
        // Drops the delegates that capture this instance's dictionaries, so a later test does not
        // load tables from them.
        ConfigSource.Reset();
        Tables.Reset();
        Constants.Reset();
    }

    [Fact]
    public void Keyed_table_keeps_file_order_and_defaults_missing_members()
    {
        _packaged["Json/cfbt_product"] = """
            { "3": { "id": 3, "name": "C", "level": 2, "sellPrice": 4, "unknownField": [1, 2] },
              "1": { "id": 1, "name": "A" },
              "2": { "id": 2, "Name": "case differs" } }
            """;
        Tables.Init();

        // The keys come out as 3, 1, 2, the order in the text and not the numeric order; the
        // unknown array member in row 3 does no harm.
        Assert.Equal(new[] { 3, 1, 2 }, Tables.Items.Keys.ToArray());
        ItemRow c = Tables.Items[3];
        Assert.Equal(("C", 2, 4), (c.Name, c.Level, c.SellPrice));
        Assert.Equal("", Tables.Items[1].BubbleCreate);
        Assert.Equal(0, Tables.Items[1].Level);
        // Member names match by exact case, so "Name" does not fill Name and the text default, an
        // empty string, stays.
        Assert.Equal("", Tables.Items[2].Name);
    }

    [Fact]
    public void List_table_and_vectors_load()
    {
        _packaged["Json/cfbt_map"] = """[ { "id": 1, "map": 1, "row": 0, "col0": "1001,1" }, { "id": 2, "map": 1, "row": 1 } ]""";
        _packaged["Json/cf_teacher"] = """{ "1": { "id": 1, "type": 2, "msgPos": { "x": 10, "y": -20.5 }, "handOffset": { "x": 1, "y": 2, "z": 3 } } }""";
        Tables.Init();

        Assert.Equal(2, Tables.MapRows.Count);
        // A cell such as "1001,1" stays as raw text at load; the second row names no columns, so
        // its Col6 reads as empty and not null.
        Assert.Equal("1001,1", Tables.MapRows[0].GetCol(0));
        Assert.Equal("", Tables.MapRows[1].Col6);
        LessonRow t = Tables.Lessons[1];
        Assert.Equal(new System.Numerics.Vector2(10, -20.5f), t.MsgPos);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), t.HandOffset);
    }

    /// <summary>
    /// The second case is valid JSON of the wrong shape, so a successful parse alone is not enough
    /// for a keyed table to load.
    /// </summary>
    [Theory]
    [InlineData("{ \"1\": { \"id\": 1 ")]          // cut off
    [InlineData("[ { \"id\": 1 } ]")]              // a list where a map belongs
    [InlineData("not json at all")]
    public void Malformed_table_is_logged_and_left_empty_while_the_rest_loads(string broken)
    {
        _packaged["Json/cfbt_reward"] = broken;
        // A sound second table shows that the failure stays with the rewards and does not end
        // Init.
        _packaged["Json/cfbt_levelExp"] = """{ "1": { "id": 1, "level": 1, "exp": 10, "rewardID": 101 } }""";
        Tables.Init();

        Assert.Empty(Tables.Rewards);
        Assert.Single(Tables.LevelExps);
        Assert.Contains(_errors, e => e.Contains("Json/cfbt_reward"));
    }

    [Fact]
    public void Missing_asset_logs_its_path()
    {
        Tables.Init();

        Assert.Empty(Tables.Items);
        // On a list of strings this asks for one whole element equal to the text, so the wording
        // of the message is fixed here. The other tables are missing too and may log their own
        // lines.
        Assert.Contains("load text error file:Json/cfbt_product", _errors);
    }

    [Fact]
    public void Rows_with_bad_members_keep_the_rest()
    {
        // Faults cost different amounts: key "x" and the non-object row 2 lose the row, while
        // level "two" loses only that member and falls back to 0. The fraction 2.5 is read as 2
        // and adds no error, which is why the count below is three.
        _packaged["Json/cfbt_product"] = """
            { "x": { "id": 9 },
              "1": { "id": 1, "level": "two", "sellPrice": 2.5, "name": "ok" },
              "2": 5 }
            """;
        Tables.Init();

        Assert.Equal(new[] { 1 }, Tables.Items.Keys.ToArray());
        ItemRow p = Tables.Items[1];
        Assert.Equal((0, 2, "ok"), (p.Level, p.SellPrice, p.Name));
        // key "x", level "two", row 2 not an object
        Assert.Equal(3, _errors.Count(e => e.StartsWith("config Json/cfbt_product", StringComparison.Ordinal)));
    }

    // The loader keeps sub-format text as written; a bad number is the content check's to report.
    [Fact]
    public void Sub_format_text_with_bad_numbers_is_kept_verbatim()
    {
        _packaged["Json/cfbt_productLine"] = """{ "1": { "id": 1, "products": "1001|x|1003" } }""";
        Tables.Init();

        Assert.Equal("1001|x|1003", Tables.Lines[1].Products);
        Assert.False(Content.SubFormat.tryInts("1001|x|1003", '|', out _));
    }

    [Theory]
    [InlineData("5|x|7")]
    [InlineData("5|")]
    [InlineData("|5")]
    [InlineData("1.5")]
    public void Strict_id_lists_refuse_bad_pieces(string text) =>
        Assert.False(Content.SubFormat.tryInts(text, '|', out _));

    /// <summary>
    /// Items are separated by | and each needs exactly two numbers: "1,100|2" fails on its second
    /// item, "1,100,3" has one number too many, and empty text counts as a valid list of none.
    /// </summary>
    [Theory]
    [InlineData("1,100|2", false)]
    [InlineData("1,100|2,5", true)]
    [InlineData("1,100,3", false)]
    [InlineData("", true)]
    public void Strict_reward_items(string text, bool ok) =>
        Assert.Equal(ok, Content.SubFormat.tryRewardItems(text, out _));

    [Fact]
    public void Override_wins_when_it_parses()
    {
        _packaged["Json/cfbt_reward"] = """{ "1": { "id": 1, "items": "1,10" } }""";
        _override["Json/cfbt_reward"] = """{ "1": { "id": 1, "items": "1,99" } }""";
        Tables.Init();

        Assert.Equal("1,99", Tables.Rewards[1].Items);
    }

    /// <summary>
    /// The first text fails to parse; the second parses but is a list where a map belongs. Both
    /// must leave the packaged "1,10" in place.
    /// </summary>
    [Theory]
    [InlineData("{ \"1\": ")]
    [InlineData("[]")]
    public void Broken_override_keeps_the_packaged_table_and_logs(string broken)
    {
        _packaged["Json/cfbt_reward"] = """{ "1": { "id": 1, "items": "1,10" } }""";
        _override["Json/cfbt_reward"] = broken;
        Tables.Init();

        Assert.Equal("1,10", Tables.Rewards[1].Items);
        Assert.Contains(_errors, e => e.Contains("override") && e.Contains("Json/cfbt_reward"));
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4, and -2.5 gives -2. Other
    /// fractions go to the nearest whole number, and a number in quotes is accepted.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("2.6", 3)]
    [InlineData("\"7\"", 7)]
    [InlineData("12", 12)]
    public void Constants_round_half_to_even(string json, int expected)
    {
        _packaged["Json/cf_const"] = "{ \"bagSlotMax\": " + json + " }";
        Constants.Init();

        Assert.Equal(expected, Constants.BagSlotMax);
    }

    [Fact]
    public void Constants_match_names_exactly_and_leave_the_rest_at_zero()
    {
        // "BagSlotStart" is written with a capital B, unlike the camel-case names that match, so
        // its 9 is ignored and the constant stays 0. The unknown name at the end is passed over.
        _packaged["Json/cf_const"] = """{ "roleCount": 6, "BagSlotStart": 9, "testString": "hello", "noSuchField": 1 }""";
        Constants.Init();

        Assert.Equal(6, Constants.RoleCount);
        Assert.Equal(0, Constants.BagSlotStart);
        Assert.Equal(0, Constants.InterCd);
        Assert.Equal("hello", Constants.TestString);
    }

    [Fact]
    public void Constants_prefer_a_valid_override()
    {
        _packaged["Json/cf_const"] = """{ "interCd": 30 }""";
        _override["Json/cf_const"] = """{ "interCd": 60 }""";
        Constants.Init();
        Assert.Equal(60, Constants.InterCd);

        // Clears the 60 from the first load, so the 30 asserted below can only come from the
        // packaged text.
        Constants.Reset();
        _override["Json/cf_const"] = "{ interCd: 60";
        Constants.Init();
        Assert.Equal(30, Constants.InterCd);
    }
}
