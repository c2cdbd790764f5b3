using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Backend;
using Engine.Core;
using Engine.Storage;
using Game.Boot;
using Debug = Engine.Core.Debug;

namespace Bench;

/// <summary>
/// The scripted player as a yardstick: how fast it plays a game hour headless, and the balance figures of
/// seeded games (minutes to levels 5 and 10 and to the end of site 1, energy outs, gems spent). The games'
/// minute lines are kept in bench/balance/lines so the chart (docs/balance.png) can be drawn again from them.
/// </summary>
public static class BalanceBench
{
    /// <summary>Game time per frame, as the app's headless player steps.</summary>
    const float Frame = 0.25f;

    /// <summary>`autoplay`: one game hour of seed 1, headless on the SQLite save, against the goal of 10 s.</summary>
    public static void Speed()
    {
        Play(1, 1, TextWriter.Null); // warm the JIT with a minute
        var sw = Stopwatch.StartNew();
        var bot = Play(1, 60, TextWriter.Null);
        sw.Stop();
        Console.WriteLine($"   one game hour, seed 1: {sw.Elapsed.TotalSeconds:0.00} s of wall time (goal ≤ 10 s), " +
                          $"{bot.Taps} taps, {bot.Merges} merges, {bot.OrdersDone} orders");
    }

    /// <summary>`balance [SEEDS] [MINUTES]`: seeds 1..SEEDS (10) for MINUTES (180) each; writes the lines and prints the figures.</summary>
    public static void Run(string[] args)
    {
        int seeds = args.Length > 0 && int.TryParse(args[0], out int s) && s > 0 ? s : 10;
        int minutes = args.Length > 1 && int.TryParse(args[1], out int m) && m > 0 ? m : 180;
        string dir = LinesDir();
        Directory.CreateDirectory(dir);
        foreach (string old in Directory.GetFiles(dir, "seed-*.jsonl")) File.Delete(old);
        var runs = new List<Figures>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            var lines = new StringWriter();
            var sw = Stopwatch.StartNew();
            AutoPlayer bot = Play(seed, minutes, lines);
            sw.Stop();
            File.WriteAllText(Path.Combine(dir, $"seed-{seed:00}.jsonl"), lines.ToString());
            var f = Figures.Of(seed, Parse(lines.ToString()), bot.LongestIdle);
            runs.Add(f);
            Console.WriteLine($"   seed {seed,2}: {f}   ({sw.Elapsed.TotalSeconds:0.0} s)");
        }
        Console.WriteLine();
        Console.WriteLine(Table(runs, minutes));
        Console.WriteLine($"   lines in {Path.GetRelativePath(Directory.GetCurrentDirectory(), dir)}; draw the chart with `balance-plot`");
    }

    /// <summary>`balance-plot [PNG]`: level, gold and energy over game time for every seed's lines (docs/balance.png).</summary>
    public static void Plot(string[] args)
    {
        string png = args.Length > 0 ? args[0] : Path.Combine(Root(), "docs", "balance.png");
        var games = Directory.GetFiles(LinesDir(), "seed-*.jsonl").Order(StringComparer.Ordinal)
            .Select(p => (seed: int.Parse(Path.GetFileNameWithoutExtension(p)[5..], CultureInfo.InvariantCulture), lines: Parse(File.ReadAllText(p))))
            .ToList();
        if (games.Count == 0) { Console.WriteLine("   no lines yet: run `balance` first"); return; }
        BalancePlot.Draw(games, png);
        Console.WriteLine($"   {games.Count} seeds drawn to {png}");
    }

    /// <summary>Boots a fresh game on a temporary save and lets the bot play <paramref name="minutes"/> of game time.</summary>
    public static AutoPlayer Play(int seed, int minutes, TextWriter output)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "bot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var quiet = Debug.Output;
        Debug.Output = (_, _) => { };
        try
        {
            using var host = new EngineHost(new EngineOptions
            {
                Backend = new HeadlessBackend(540, 960),
                Clock = new ManualClockSource(),
                Seed = seed,
                DataPath = dir,
                Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
            });
            Application.internetReachability = NetworkReachability.NotReachable;
            GameMain.Install(host);
            AutoPlayer bot = AutoPlayer.Start(output, minutes);
            host.LoadFirstScene(GameMain.FirstScene);
            while (!host.HasQuit) host.Step(Frame);
            return bot;
        }
        finally
        {
            Debug.Output = quiet;
            try { Directory.Delete(dir, true); } catch (IOException) { /* temp */ }
        }
    }

    public static List<Dictionary<string, int>> Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonSerializer.Deserialize<Dictionary<string, int>>(l)!)
            .ToList();

    static string Table(List<Figures> runs, int minutes)
    {
        static string range(IEnumerable<int?> xs)
        {
            var v = xs.ToList();
            if (v.Any(x => x == null)) return $"not reached by {v.Count(x => x == null)} seed(s)";
            var n = v.Select(x => x!.Value).ToList();
            return $"{n.Min()}–{n.Max()} (median {n.Order().ElementAt(n.Count / 2)})";
        }
        var outsPer20 = runs.Select(r => r.EnergyOuts * 20.0 / minutes).ToList();
        return string.Join('\n',
            $"   | figure, {runs.Count} seeds × {minutes} game minutes | result |",
            "   |---|---|",
            $"   | minutes to level 5 | {range(runs.Select(r => r.Level5))} |",
            $"   | minutes to level 10 | {range(runs.Select(r => r.Level10))} |",
            $"   | minutes to 100 % of site 1 | {range(runs.Select(r => r.Site1))} |",
            $"   | level when site 1 is done | {range(runs.Select(r => r.LevelAtSite1))} |",
            $"   | energy outs per 20 minutes | {outsPer20.Min():0.00}–{outsPer20.Max():0.00} ({runs.Min(r => r.EnergyOuts)}–{runs.Max(r => r.EnergyOuts)} in all) |",
            $"   | most energy outs in any 20 minutes | {runs.Max(r => r.WorstOuts20)} |",
            $"   | game hours in which energy fell below {LowEnergy} | {runs.Sum(r => r.LowHours)} of {runs.Sum(r => r.Hours)} |",
            $"   | lowest energy of an hour | {range(runs.SelectMany(r => r.HourLows).Select(x => (int?)x))} |",
            $"   | gems spent | {runs.Max(r => r.GemsSpent)} |",
            $"   | level at the end | {range(runs.Select(r => (int?)r.FinalLevel))} |",
            $"   | orders handed over | {range(runs.Select(r => (int?)r.Orders))} |",
            $"   | longest stretch without a hand-over (minutes) | {range(runs.Select(r => (int?)r.NoOrderMinutes))} |",
            $"   | longest stretch with nothing to do (s) | {runs.Max(r => r.LongestIdle):0} |");
    }

    /// <summary>Energy a player plans around: the games should fall below it once an hour.</summary>
    const int LowEnergy = 20;

    sealed record Figures(int Seed, int? Level5, int? Level10, int? Site1, int? LevelAtSite1, int EnergyOuts, int WorstOuts20, int GemsSpent, int FinalLevel, int Orders, int NoOrderMinutes, double LongestIdle, int[] HourLows)
    {
        public int Hours => HourLows.Length;
        public int LowHours => HourLows.Count(x => x < LowEnergy);

        public static Figures Of(int seed, List<Dictionary<string, int>> lines, double idle)
        {
            int? first(Func<Dictionary<string, int>, bool> p) => lines.FirstOrDefault(p)?["minute"];
            int at = lines.FindIndex(l => l["site"] > 1 || l["site_percent"] >= 100);
            // The last step's stars are claimed as a level a moment later: the level one line on.
            int? levelThen = at < 0 ? null : lines[Math.Min(at + 1, lines.Count - 1)]["level"];
            var last = lines[^1];
            int worst = 0, dry = 0, sinceOrder = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                int before = i >= 20 ? lines[i - 20]["energy_outs"] : 0;
                worst = Math.Max(worst, lines[i]["energy_outs"] - before);
                sinceOrder = i > 0 && lines[i]["orders_done"] == lines[i - 1]["orders_done"] ? sinceOrder + 1 : 0;
                dry = Math.Max(dry, sinceOrder);
            }
            // The lowest energy of each whole game hour, dips between two minute lines included.
            int low(Dictionary<string, int> l) => l.TryGetValue("energy_low", out int v) ? v : l["energy"];
            int[] hourLows = Enumerable.Range(0, lines.Count / 60).Select(h => lines.Skip(h * 60).Take(60).Min(low)).ToArray();
            return new Figures(seed, first(l => l["level"] >= 5), first(l => l["level"] >= 10), at < 0 ? null : lines[at]["minute"], levelThen,
                last["energy_outs"], worst, last["gems_spent"], last["level"], last["orders_done"], dry, idle, hourLows);
        }

        public override string ToString() =>
            $"level 5 at {Level5?.ToString(CultureInfo.InvariantCulture) ?? "-"} min, level 10 at {Level10?.ToString(CultureInfo.InvariantCulture) ?? "-"} min, site 1 done at {Site1?.ToString(CultureInfo.InvariantCulture) ?? "-"} min " +
            $"(level {LevelAtSite1?.ToString(CultureInfo.InvariantCulture) ?? "-"}), {EnergyOuts} energy outs, hourly lows {string.Join("/", HourLows)}, {GemsSpent} gems spent, level {FinalLevel}, {Orders} orders (≤ {NoOrderMinutes} min apart), idle ≤ {LongestIdle:0} s";
    }

    static string LinesDir() => Path.Combine(Root(), "bench", "balance", "lines");

    /// <summary>The repository: the first folder upwards that holds bench/Bench.csproj.</summary>
    static string Root()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "bench", "Bench.csproj"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
