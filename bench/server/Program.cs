/*
 * Puts load on a running game server and prints one line of JSON with throughput, latency
 * percentiles, errors and processor time per post. Accounts are created first and their tokens
 * kept by player index; play then runs the warm-up players, whose figures are thrown away, and
 * after them the measured ones. Processor readings from Cpu are taken on both sides of the
 * measured part and subtracted. Changes supplies the bodies to post, and send decides whether a
 * reply counts as success. A single clock, deadline, limits sign-ups, warm-up and measured load
 * together.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

// The load side of the server bench. Signs up the simulated players first (not timed with the rest), then
// each player loads its records once and posts its changes one after another, as the game's client does,
// with a bounded number of players at a time and a bounded run time.
//
//   ServerBench --url http://127.0.0.1:PORT [--players 2000] [--posts 20] [--concurrency 64] [--seconds 120] [--warmup 64]

var opt = new Dictionary<string, string>(StringComparer.Ordinal)
{
    ["url"] = "", ["players"] = "2000", ["posts"] = "20", ["concurrency"] = "64", ["seconds"] = "120", ["signup-concurrency"] = "12", ["warmup"] = "64", ["server-pid"] = "0", ["postmaster-pid"] = "0",
};
// Arguments are read as pairs, so "--posts 5" sets opt["posts"] to "5". Only names already in the
// dictionary are accepted, which makes the defaults the list of options too.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--") || !opt.ContainsKey(args[i][2..])) { Console.Error.WriteLine("unknown option " + args[i]); return 2; }
    opt[args[i][2..]] = args[i + 1];
}
if (opt["url"].Length == 0) { Console.Error.WriteLine("--url is required"); return 2; }
// The base must end in a slash, or resolving "sync" against it would replace the last part of its
// path instead of adding to it.
var url = new Uri(opt["url"].TrimEnd('/') + "/");
int players = int.Parse(opt["players"]), posts = int.Parse(opt["posts"]), concurrency = int.Parse(opt["concurrency"]);
int signupConcurrency = int.Parse(opt["signup-concurrency"]);
// Players who play before the measured ones, so that the measured run finds the server's code compiled.
int warmup = int.Parse(opt["warmup"]);
// The invariant culture makes 1.5 mean the same under every locale.
TimeSpan limit = TimeSpan.FromSeconds(double.Parse(opt["seconds"], System.Globalization.CultureInfo.InvariantCulture));

// The pool allows as many connections as both phases together could use, so requests need not
// queue in the client for one. Cookies are off because all players share this client and are told
// apart by token only.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency + signupConcurrency, UseCookies = false })
{
    BaseAddress = url,
    Timeout = TimeSpan.FromSeconds(30),
};
// Eight random characters in every name keep this run's accounts from clashing with those of
// earlier runs.
string run = Guid.NewGuid().ToString("N")[..8];
// Started before the sign-ups, so their time comes off the rest: with a limit of 120 s and 30 s of
// sign-ups, 90 s remain for playing.
var deadline = Stopwatch.StartNew();

// ---- sign-ups ----
var tokens = new string?[players + warmup];
int signupErrors = 0;
var signup = Stopwatch.StartNew();
// Indexes below players are the measured ones, the rest warm-up. Each task writes only its own
// slot of tokens, so no lock is needed, while the shared error count goes through Interlocked.
await Parallel.ForEachAsync(Enumerable.Range(0, players + warmup), new ParallelOptions { MaxDegreeOfParallelism = signupConcurrency }, async (i, ct) =>
{
    // Past the limit the slot stays null without counting as an error, and play later passes over
    // it.
    if (deadline.Elapsed > limit) return;
    string body = JsonSerializer.Serialize(new { name = "bench_" + run + "_" + i, password = "bench password " + i });
    try
    {
        using var resp = await http.PostAsync("account/create", new StringContent(body, Encoding.UTF8, "application/json"), ct);
        JsonNode? reply = JsonNode.Parse(await resp.Content.ReadAsStringAsync(ct));
        // Code 1 marks a created account; any other code, or a null reply, counts as an error.
        if ((int?)reply?["code"] == 1) tokens[i] = (string?)reply!["data"]!["token"];
        else Interlocked.Increment(ref signupErrors);
    }
    catch (HttpRequestException) { Interlocked.Increment(ref signupErrors); }
});
signup.Stop();
int ready = tokens.Take(players).Count(t => t != null);

// ---- loads and posts ----
var postTimes = new List<double>(players * posts);
var loadTimes = new List<double>(players);
int postErrors = 0, loadErrors = 0, skipped = 0;
// Warm-up results go into throwaway lists and counters. It is awaited to the end, so none of its
// work falls inside the measured interval.
await play(players, players + warmup, new List<double>(), new List<double>(), new int[3]);
int serverPid = int.Parse(opt["server-pid"]), postmasterPid = int.Parse(opt["postmaster-pid"]);
// Baselines for the measured part: a process at 1200 ms here and 1500 ms afterwards has used 300
// ms.
double server0 = Cpu.Ms(serverPid, false), pg0 = Cpu.Ms(postmasterPid, true), self0 = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
var load = Stopwatch.StartNew();
var errors = new int[3];
await play(0, players, postTimes, loadTimes, errors);
load.Stop();
double serverCpu = Cpu.Ms(serverPid, false) - server0, pgCpu = Cpu.Ms(postmasterPid, true) - pg0;
double selfCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - self0;
(postErrors, loadErrors, skipped) = (errors[0], errors[1], errors[2]);

// Sorting must precede the results, since pct indexes by rank and the maximum is read from the
// last entry.
postTimes.Sort();
loadTimes.Sort();
// Nearest-rank percentile: for five entries and p 0.5, the ceiling of 2.5 is 3, so index 2, the
// middle one, is returned.
double pct(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
var result = new JsonObject
{
    ["players"] = ready,
    ["signupSeconds"] = Math.Round(signup.Elapsed.TotalSeconds, 2),
    ["signupsPerSecond"] = Math.Round(ready / signup.Elapsed.TotalSeconds, 1),
    ["signupErrors"] = signupErrors,
    ["posts"] = postTimes.Count,
    ["loads"] = loadTimes.Count,
    ["seconds"] = Math.Round(load.Elapsed.TotalSeconds, 2),
    ["postsPerSecond"] = Math.Round(postTimes.Count / load.Elapsed.TotalSeconds, 1),
    ["postP50Ms"] = Math.Round(pct(postTimes, 0.50), 2),
    ["postP99Ms"] = Math.Round(pct(postTimes, 0.99), 2),
    ["postMaxMs"] = Math.Round(postTimes.LastOrDefault(), 2),
    ["loadP50Ms"] = Math.Round(pct(loadTimes, 0.50), 2),
    ["loadP99Ms"] = Math.Round(pct(loadTimes, 0.99), 2),
    ["postErrors"] = postErrors,
    ["loadErrors"] = loadErrors,
    ["playersSkippedByTimeLimit"] = skipped,
    // Processor time of the measured part per post (the loads within it counted in), 0 without the pids.
    ["serverCpuMsPerPost"] = Math.Round(serverCpu / Math.Max(1, postTimes.Count), 3),
    ["postgresCpuMsPerPost"] = Math.Round(pgCpu / Math.Max(1, postTimes.Count), 3),
    ["loadCpuMsPerPost"] = Math.Round(selfCpu / Math.Max(1, postTimes.Count), 3),
};
Console.WriteLine(result.ToJsonString());
// Players skipped by the time limit do not affect the exit code; only errors do.
return postErrors + loadErrors + signupErrors == 0 ? 0 : 1;

// Players first..end-1: each loads once, then posts its changes one after another.
Task play(int first, int end, List<double> postTimes, List<double> loadTimes, int[] errors) =>
    Parallel.ForEachAsync(Enumerable.Range(first, end - first), new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, ct) =>
    {
        string? token = tokens[i];
        // No token means that the sign-up did not succeed, so the player is left out here without
        // being counted again.
        if (token == null) return;
        // The slots of errors are 0 for posts, 1 for loads and 2 for players who had a token but
        // came up after the limit.
        if (deadline.Elapsed > limit) { Interlocked.Increment(ref errors[2]); return; }
        // Times are gathered per player and merged once at the end, so players do not compete for
        // the shared lock after each post.
        var mine = new List<double>(posts);
        // The game's load goes without keep-alive, its posts with it.
        using (var get = new HttpRequestMessage(HttpMethod.Get, "sync"))
        {
            get.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            get.Headers.ConnectionClose = true;
            long t0 = Stopwatch.GetTimestamp();
            bool ok = await send(get, ct);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // A failed load is timed as well as counted as an error, and the same holds for posts.
            lock (loadTimes) loadTimes.Add(ms);
            if (!ok) Interlocked.Increment(ref errors[1]);
        }
        // The limit is checked before each post, so one under way is finished. A player cut short
        // here keeps the times gathered so far and is not counted as skipped.
        for (int k = 0; k < posts && deadline.Elapsed <= limit; k++)
        {
            // A request message can be sent only once, so each post builds a new one.
            using var req = new HttpRequestMessage(HttpMethod.Post, "sync") { Content = new StringContent(Changes.Entry(i, k), Encoding.UTF8, "application/json") };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            long t0 = Stopwatch.GetTimestamp();
            bool ok = await send(req, ct);
            mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!ok) Interlocked.Increment(ref errors[0]);
        }
        lock (postTimes) postTimes.AddRange(mine);
    });

// Network failures and the client's 30 s timeout come back as false, so they add to the error
// counts instead of ending the run.
async Task<bool> send(HttpRequestMessage req, CancellationToken ct)
{
    try
    {
        using HttpResponseMessage resp = await http.SendAsync(req, ct);
        // The whole body is read before judging, so the caller's timing covers the full reply.
        string text = await resp.Content.ReadAsStringAsync(ct);
        // Compares only the start of the text, which spares parsing the JSON. The comma matters: a
        // code of 10 would otherwise pass as 1.
        return resp.StatusCode == HttpStatusCode.OK && text.StartsWith("{\"code\":1,", StringComparison.Ordinal);
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
}

/// <summary>Processor time of a process from /proc, with its children (live and reaped) when asked.</summary>
static class Cpu
{
    /// <summary>
    /// One tick is 10 ms, so 250 ticks make 2500 ms.
    /// </summary>
    static readonly double TickMs = 1000.0 / 100; // USER_HZ: 100 on Linux

    /// <summary>
    /// A pid of 0, the default, yields 0. With children, live ones are added from the task lists
    /// and reaped ones from the parent's own counters, so the time of a child that ends and is
    /// reaped between two readings is still counted.
    /// </summary>
    public static double Ms(int pid, bool children)
    {
        if (pid <= 0) return 0;
        double ms = Fields(pid, children);
        if (children)
            foreach (string task in Directory.GetDirectories("/proc/" + pid + "/task"))
                foreach (string c in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    ms += Fields(int.Parse(c), false);
        return ms;
    }

    static double Fields(int pid, bool reaped)
    {
        try
        {
            // The name stands in parentheses and may contain some itself, so the split begins
            // after the last closing one.
            string stat = File.ReadAllText("/proc/" + pid + "/stat");
            // Fields after the command name, which may hold spaces: utime is the 12th, then stime, cutime, cstime.
            string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // With 120 and 30 ticks of its own and 40 and 10 from reaped children, the sum is 200
            // ticks or 2000 ms; without the children it is 1500 ms.
            long ticks = long.Parse(f[11]) + long.Parse(f[12]) + (reaped ? long.Parse(f[13]) + long.Parse(f[14]) : 0);
            return ticks * TickMs;
        }
        catch (IOException) { return 0; } // a backend that ended meanwhile
    }
}

/// <summary>Queue entries shaped like the game's: wallet changes, finished orders, board saves, restoration, store.</summary>
static class Changes
{
    /// <summary>
    /// Built once and posted unchanged each time, so making this largest body does not burden the
    /// load side during the run.
    /// </summary>
    static readonly string Board = BoardColumns(48);

    /// <summary>
    /// The remainder walks through six kinds of change, so 20 posts send the first two kinds four
    /// times and the others three times. Post 7 is of kind 1 and names order s107 and random id -7.
    /// </summary>
    public static string Entry(int player, int k) => (k % 6) switch
    {
        0 => "{\"User.items.Gold\":" + (300 + k * 7) + ",\"User.items.Energy\":" + (100 - k) + "}",
        1 => "{\"Battle.finishOrders.s" + (100 + k) + "\":0,\"Battle.randomOrderId\":" + (-k) + "}",
        2 => Board,
        3 => "{\"User.level\":" + (1 + k / 6) + ",\"User.items.Star\":0}",
        4 => "{\"Battle.orders\":[" + string.Join(",", Enumerable.Range(0, 3).Select(o =>
                "{\"id\":" + (k * 10 + o) + ",\"roleId\":" + o + ",\"roleLv\":1,\"products\":[101,102],\"_rewardId\":0,\"rewardGold\":40,\"rewardProductCount\":0,\"rewardProduct\":-1,\"type\":0}")) + "]}",
        _ => "{\"Ancient.ancientData.s1\":{\"ancientId\":1,\"group\":" + (k / 6 + 1) + ",\"percent\":" + (k * 3 % 100) +
             ",\"openSteps\":[{\"state\":0,\"ancientId\":1,\"step\":" + k + "}],\"finishSteps\":[1,2,3],\"beforeFinishStep\":-1},\"Ancient.curAncientId\":1}",
    };

    // A board save: every item and generator column, as the board saver posts them.
    static string BoardColumns(int items)
    {
        // Joins the results for 0 to n-1 into a JSON array, so the function must return text that
        // is already valid JSON.
        string col(Func<int, string> f, int n) => "[" + string.Join(",", Enumerable.Range(0, n).Select(f)) + "]";
        // Data is laid out by column: entry i of each array describes the same item, so arrays of
        // one group must be equally long. Item 30 gets id 101, state 3, row 4 and column 2. With
        // 48 items there are 48 / 12 = 4 creators, matching the four items whose ctCount is 1.
        return "{\"Products.products\":{\"id\":" + col(i => (101 + i % 30).ToString(), items) +
               ",\"state\":" + col(i => (1 + i % 4).ToString(), items) +
               ",\"pState\":" + col(i => (1 + i % 3).ToString(), items) +
               ",\"unlockLv\":" + col(i => (i % 5).ToString(), items) +
               ",\"row\":" + col(i => (i / 7).ToString(), items) +
               ",\"col\":" + col(i => (i % 7).ToString(), items) +
               ",\"bubbleTimes\":" + col(i => i % 9 == 0 ? "12.5" : "0", items) +
               ",\"ctCount\":" + col(i => i % 12 == 0 ? "1" : "0", items) +
               "},\"Products.creators\":{\"id\":" + col(i => (30 + i).ToString(), items / 12) +
               ",\"storeCount\":" + col(_ => "5", items / 12) + ",\"shopCount\":" + col(_ => "0", items / 12) +
               ",\"isLock\":" + col(_ => "false", items / 12) + ",\"isUnlocking\":" + col(_ => "false", items / 12) +
               ",\"runTimes\":" + col(i => "3.25", items / 12) + "}}";
    }
}
