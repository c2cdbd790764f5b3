using System.Diagnostics;
using Bench;

// Headless performance harness. `dotnet run -c Release --project bench [scenario...]`
var scenarios = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = CoreFrameBench.Run,
    ["alloc-probe"] = AllocProbe.Run,
    ["records"] = RecordsBench.Run,
    ["frame"] = FrameBench.Run,
    ["tweens"] = TweenBench.Run,
    ["boot"] = BootBench.Run,
    ["tables"] = TablesBench.Run,
    ["board"] = BoardBench.Headless,
    ["lifecycle"] = LifecycleBench.Run,
    ["icons"] = IconCacheBench.Run,
    ["loop"] = LoopBench.Run,
    ["game-board"] = GameBoardBench.Run,
    ["update"] = UpdateBench.Run,
    ["autoplay"] = BalanceBench.Speed,
    ["home"] = HomeBench.Run,
};
// Run by name only, with arguments. The windows need a display (xvfb-run; seconds, --msaa); balance and
// balance-plot are seeded games of the scripted player and the chart of their lines, not timings.
var windowed = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["board-window"] = BoardBench.RealRenderer,
    ["empty-window"] = BoardBench.EmptyWindow,
    ["still-window"] = a => BoardBench.IdleWindow(a, ambient: false),
    ["ambient-window"] = a => BoardBench.IdleWindow(a, ambient: true),
    ["balance"] = BalanceBench.Run,
    ["balance-plot"] = BalanceBench.Plot,
    ["screens-window"] = ScreensBench.Run,
    ["play-window"] = PlayWindowBench.Run,
};
if (args.Length > 0 && windowed.TryGetValue(args[0], out var runWindow))
{
    Console.WriteLine($"== {args[0]}");
    runWindow(args[1..]);
    return 0;
}

var wanted = args.Length == 0 ? scenarios.Keys.ToArray() : args;
Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}");
foreach (var name in wanted)
{
    if (!scenarios.TryGetValue(name, out var run)) { Console.Error.WriteLine($"unknown scenario {name}; known: {string.Join(", ", scenarios.Keys)}"); return 2; }
    Console.WriteLine($"== {name}");
    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"   ({sw.Elapsed.TotalSeconds:0.00} s)");
}
return 0;
