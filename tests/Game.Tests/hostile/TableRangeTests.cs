/*
 * Hands table texts to Tables.CheckDownload, and to the real load through
 * ConfigSource.ReadOverride, then checks what is refused and with which words. A fault within one
 * table shows at CheckDownload, while an id missing from another table shows only at Tables.Init,
 * which logs the refusal and falls back to the packaged text. ConfigSource, Tables and Constants
 * are static, so the constructor and Dispose reset them around each test. Refusals at load are
 * read from _errors, which the constructor hooks to ConfigSource.LogError.
 */
using Game.Config;

namespace Game.Tests.hostile;

/// <summary>
/// Downloaded tables checked for what their values may be, at download and at load: the shipped tables pass as
/// downloads of themselves, and one value out of range refuses the whole file.
/// </summary>
public sealed class TableRangeTests : IDisposable
{
    readonly List<string> _errors = new();

    public TableRangeTests()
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

    [Fact]
    public void Every_shipped_table_passes_as_a_download_of_itself_and_loads_as_one()
    {
        foreach (string path in Tables.Paths)
            Assert.True(Tables.CheckDownload(path, ConfigSource.ReadPackaged(path)!) == null, path + ": " + Tables.CheckDownload(path, ConfigSource.ReadPackaged(path)!));

        // The override returns the packaged text itself, so the load takes the download route with
        // content whose values are already known.
        ConfigSource.ReadOverride = p => ConfigSource.ReadPackaged(p);
        Constants.Init();
        Tables.Init();
        Assert.Empty(_errors);
        Assert.Equal(Tables.Paths.Count - 1, ConfigJson.FromOverride.Count);   // every table took its download
        Assert.Equal(20, Constants.BagSlotMax);
    }

    // Faults a download shows on its own: refused before it is stored.
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "cfbt_productCreator", "clickCostEnergy -1000", "generator 111: clickCostEnergy -1000 is outside 0.." },
        { "cfbt_map", "row 100000", "row 1: row 100000 is outside 0..8" },
        { "cfbt_levelExp", "a level missing", "level 5 is missing" },
        { "cfbt_product", "a negative price", "item 1001: sellPrice -5 is outside" },
        { "cfbt_productLine", "a fraction", "field type cannot take 2.5" },
        { "cf_const", "every field 1.5", "id cannot take 1.5" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_refuses_the_download_before_it_is_stored(string table, string input, string fault)
    {
        string? got = Tables.CheckDownload("Json/" + table, HostileInputFuzzTests.mutated(table, input));
        Assert.NotNull(got);
        // The fault is only a piece of the message: "clickCostEnergy -1000 is outside 0.." stops
        // before the upper bound, so that bound may change without touching the row.
        Assert.Contains(fault, got);
    }

    [Fact]
    public void An_id_that_another_table_lacks_is_refused_at_load_and_the_packaged_table_plays()
    {
        string generators = HostileInputFuzzTests.mutated("cfbt_productCreator", "an item no table has");
        Assert.Null(Tables.CheckDownload("Json/cfbt_productCreator", generators));   // alone it looks fine

        // Null for the other paths leaves them on their packaged text, so the generators table
        // alone can cause the error.
        ConfigSource.ReadOverride = p => p == "Json/cfbt_productCreator" ? generators : null;
        Tables.Init();

        // The packaged product list is back as a whole, which shows that the file was refused and
        // not just the id 999999.
        Assert.Equal("1001,1,70|1002,1,25|1003,1,5", Tables.Generators[111].Products);
        Assert.Contains("config override Json/cfbt_productCreator.json refused, using the packaged table: generator 111: products 999999 is in no row", Assert.Single(_errors));
    }

    [Fact]
    public void A_download_that_drops_a_line_takes_the_items_download_naming_it_down_too()
    {
        // The lines download lacks line 1; the items download names it: both go, in turn, and the packaged pair plays.
        var lines = System.Text.Json.Nodes.JsonNode.Parse(ConfigSource.ReadPackaged("Json/cfbt_productLine")!)!.AsObject();
        lines.Remove("1");
        string items = ConfigSource.ReadPackaged("Json/cfbt_product")!;
        ConfigSource.ReadOverride = p => p switch { "Json/cfbt_productLine" => lines.ToJsonString(), "Json/cfbt_product" => items, _ => null };
        Tables.Init();

        Assert.True(Tables.Lines.ContainsKey(1));
        Assert.All(Tables.Items.Values, i => Assert.True(Tables.Lines.ContainsKey(i.ProductLineID)));
        Assert.Contains(_errors, e => e.StartsWith("config override Json/cfbt_product.json refused", StringComparison.Ordinal) && e.Contains("productLineID 1 is in no row"));
    }

    [Fact]
    public void The_shipped_constants_still_round_a_fraction_only_a_download_is_refused_for_it()
    {
        // The delegate is kept first because the replacement calls it for the other paths; calling
        // ConfigSource.ReadPackaged from inside the lambda would call the lambda again without
        // end.
        var shipped = ConfigSource.ReadPackaged;
        string packaged = shipped("Json/cf_const")!;
        // Replace leaves the text as it is when the exact spelling is not found; InterCd would
        // then not come out as 2 and the last check would fail.
        ConfigSource.ReadPackaged = p => p == "Json/cf_const" ? packaged.Replace("\"interCd\": 180", "\"interCd\": 2.5") : shipped(p);
        Constants.Init();
        Assert.Equal(2, Constants.InterCd);
    }
}
