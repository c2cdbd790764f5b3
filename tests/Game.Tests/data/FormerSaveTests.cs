using System.Text.Json;
using Engine.Core;
using Game.Board;

namespace Game.Tests.data;

/// <summary>
/// A save written by the build before the code's names changed (eight minutes of the scripted player,
/// seed 7, with its --state-out snapshot beside it) must load into the same game: the stored keys and
/// JSON member names are the save's format, whatever the classes are called now.
/// </summary>
public class FormerSaveTests
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "data", "fixtures", "former-save");

    [Fact]
    public void A_save_from_before_the_rename_loads_the_same_level_wallet_board_bag_and_desk()
    {
        string dir = TestFolder.NewPath();
        Directory.CreateDirectory(dir);
        try
        {
            File.Copy(Path.Combine(Fixture, "save.db"), Path.Combine(dir, "save.db"));
            using var expected = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixture, "state.json")));
            // The clock stands where the scripted player left: no catch-up moves anything.
            var clock = new ManualClockSource(DateTimeOffset.FromUnixTimeSeconds(1772442482).UtcDateTime);
            using (var game = GameTestHost.Boot(dataDir: dir, sqlite: true, clock: clock))
            {
                using var got = JsonDocument.Parse(BoardStateWriter.Snapshot());
                var e = expected.RootElement;
                var g = got.RootElement;
                Assert.Equal(e.GetProperty("level").GetInt32(), g.GetProperty("level").GetInt32());
                foreach (string k in new[] { "gold", "gems", "stars", "energy" })
                    Assert.Equal(e.GetProperty("wallet").GetProperty(k).GetInt32(), g.GetProperty("wallet").GetProperty(k).GetInt32());
                Assert.Equal(Cells(e), Cells(g));
                Assert.Equal(e.GetProperty("bag").GetRawText(), g.GetProperty("bag").GetRawText());
                Assert.Equal(e.GetProperty("desk").GetRawText(), g.GetProperty("desk").GetRawText());
                Assert.DoesNotContain(game.Logs, l => l.type is LogType.Error or LogType.Exception);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static List<string> Cells(JsonElement root) => root.GetProperty("cells").EnumerateArray()
        .Select(c => c.GetProperty("row").GetInt32() + "," + c.GetProperty("col").GetInt32() + ":" +
            (c.GetProperty("item").ValueKind == JsonValueKind.Null ? "-"
                : c.GetProperty("item").GetProperty("id").GetInt32() + "/" + c.GetProperty("item").GetProperty("state").GetString()))
        .ToList();
}
