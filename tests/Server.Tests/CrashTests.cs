/*
 * Runs a second server process on the shared database, kills it while posts are under way, and
 * reads the player's record through the surviving server to see whether any post was torn. Change
 * writes one number into four fields, and WholeChange demands that all four still agree. Count and
 * Until watch PostgreSQL's session list, so the test knows when a post is blocked and when the
 * dead server's sessions have gone; the record is read after that, when they can no longer change
 * it. Child owns the process and the HTTP client that talks to it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;

namespace Server.Tests;

/// <summary>A server process killed (SIGKILL) in the middle of posts: each post is in the record whole or not at all.</summary>
[Collection(PgCollection.Name)]
public sealed class CrashTests(PgCluster pg)
{
    /// <summary>
    /// Set in the child's connection string and matched by Count, which keeps the shared server's
    /// sessions and the test's own out of the count.
    /// </summary>
    const string AppName = "sunmarket-crash-test";

    // One post that changes four fields together; a record holding parts of two posts is a torn write.
    static string Change(int k) =>
        "{\"User.level\":" + k + ",\"User.name\":\"v" + k + "\",\"User.items.Gold\":" + k + ",\"User.finishTeachers\":[" + k + "]}";

    /// <summary>
    /// Takes the level as the number and holds the other fields to it: level 2 beside the name "v1"
    /// fails. Returns the number so the caller can tell which post landed.
    /// </summary>
    static int WholeChange(JsonObject records)
    {
        JsonNode user = records["User"]!;
        int k = (int)user["level"]!;
        Assert.Equal("v" + k, (string)user["name"]!);
        Assert.Equal(k, (int)user["items"]!["Gold"]!);
        Assert.Equal("[" + k + "]", user["finishTeachers"]!.ToJsonString());
        return k;
    }

    [Fact]
    public async Task A_killed_server_leaves_each_post_applied_whole_or_not_at_all()
    {
        var (token, userId, _) = await pg.Server.NewPlayer("crash");
        // Gives the record a known start at 1 and makes sure there is a User row to lock.
        Assert.Equal(1, (await pg.Server.Post(token, Change(1))).Code);

        // 1. Killed while its statement waits for the row, which the test holds locked.
        using (Child child = await Child.StartAsync(pg.Shared))
        {
            await using var holder = new NpgsqlConnection(pg.Shared);
            await holder.OpenAsync();
            await using NpgsqlTransaction tx = await holder.BeginTransactionAsync();
            // FOR UPDATE holds the row until the transaction ends, so the child's write has to
            // wait inside the database.
            await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM player_records WHERE account_id = $1 AND record = 'User' FOR UPDATE", holder, tx))
            {
                lockRow.Parameters.Add(new() { Value = long.Parse(userId, CultureInfo.InvariantCulture) });
                Assert.Equal(1, await lockRow.ExecuteScalarAsync());
            }
            // Not awaited, because it cannot finish while the row is locked.
            Task<HttpResponseMessage> pending = child.Post(token, Change(2));
            Assert.True(await Until(() => Count("wait_event_type = 'Lock'"), n => n == 1), "the post never reached the database");
            child.Kill();
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => pending);
            // The lock is released after the kill, so the waiting statement may still go through
            // or may be dropped. That is why both 1 and 2 are accepted below.
            await tx.RollbackAsync();
        }
        Assert.True(await Until(() => Count("true"), n => n == 0), "the killed server's session stayed");
        Assert.InRange(WholeChange(await pg.Server.Records(token)), 1, 2);

        // 2. Killed at a random moment with many posts in flight.
        using (Child child = await Child.StartAsync(pg.Shared))
        {
            // Interlocked.Increment returns the raised value, so the first post here carries 11
            // and levels above 10 can come from this part alone.
            int next = 10;
            using var stop = new CancellationTokenSource();
            // Twelve loops, each sending its next post once the last is answered, keep several
            // under way. The broken connection ends a loop; another kind of exception surfaces at
            // WhenAll and fails the test.
            Task[] posters = Enumerable.Range(0, 12).Select(_ => Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    try { (await child.Post(token, Change(Interlocked.Increment(ref next)))).Dispose(); }
                    catch (HttpRequestException) { return; }
                }
            })).ToArray();
            await Task.Delay(300 + Random.Shared.Next(200));
            // The kill comes before the cancel, so posts are still being sent when the process
            // dies.
            child.Kill();
            stop.Cancel();
            await Task.WhenAll(posters);
            Assert.True(next > 12, "no post was sent before the kill");
        }
        Assert.True(await Until(() => Count("true"), n => n == 0), "the killed server's sessions stayed");
        int landed = WholeChange(await pg.Server.Records(token));
        // The posts race, so the level need not be the highest number sent; 1 or 2 means that none
        // of them was committed.
        Assert.True(landed is 1 or 2 or > 10, "unexpected level " + landed);
    }

    // Sessions of the killed server still known to PostgreSQL.
    async Task<long> Count(string where)
    {
        await using var conn = new NpgsqlConnection(pg.Admin);
        await conn.OpenAsync();
        // The condition is joined on as SQL text: "true" counts all sessions of that name, and the
        // Lock condition just those waiting for a lock.
        await using var cmd = new NpgsqlCommand("SELECT count(*) FROM pg_stat_activity WHERE application_name = $1 AND " + where, conn);
        cmd.Parameters.Add(new() { Value = AppName });
        return (long)(await cmd.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Probes every 25 ms for up to 20 seconds. Running out of time gives false and does not throw,
    /// so each caller can fail with a message of its own.
    /// </summary>
    static async Task<bool> Until(Func<Task<long>> probe, Func<long, bool> done)
    {
        for (var sw = Stopwatch.StartNew(); sw.Elapsed < TimeSpan.FromSeconds(20); await Task.Delay(25))
            if (done(await probe())) return true;
        return false;
    }

    /// <summary>The server as a process of its own, as it runs in production.</summary>
    sealed class Child : IDisposable
    {
        readonly Process _p;
        readonly HttpClient _http;

        Child(Process p, string url)
        {
            _p = p;
            _http = new HttpClient { BaseAddress = new Uri(url) };
        }

        public static async Task<Child> StartAsync(string db)
        {
            string conn = new NpgsqlConnectionStringBuilder(db) { ApplicationName = AppName }.ConnectionString;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Port 0 lets the system pick a free port, so the real address has to be read from the
            // server's output.
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--db", conn, "--urls", "http://127.0.0.1:0" })
                psi.ArgumentList.Add(a);
            Process p = Process.Start(psi)!;
            // Keeps the code that awaits the address from running on the thread that delivers the
            // output lines.
            var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            var output = new StringBuilder();
            p.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the output. If that comes before the address, StartAsync
                // fails with the text gathered so far; after it, the Try call does nothing.
                if (e.Data == null) { listening.TrySetException(new InvalidOperationException("the server ended: " + output)); return; }
                // The two output streams can raise their events on different threads, and both
                // append to this builder.
                lock (output) output.AppendLine(e.Data);
                int at = e.Data.IndexOf("server listening on ", StringComparison.Ordinal);
                if (at >= 0) listening.TrySetResult(e.Data[(at + "server listening on ".Length)..].Trim());
            };
            // The error stream is read as well, since a full pipe could block the child.
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try { return new Child(p, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60))); }
            catch
            {
                // On a timeout or an early end the process is killed here, as no Child exists to
                // do it later.
                if (!p.HasExited) p.Kill();
                p.Dispose();
                throw;
            }
        }

        public Task<HttpResponseMessage> Post(string token, string body)
        {
            var req = new HttpRequestMessage(HttpMethod.Post, "/sync") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return _http.SendAsync(req);
        }

        /// <summary>SIGKILL: no shutdown, no flushing, nothing.</summary>
        public void Kill()
        {
            // The check makes a second call harmless, as when Dispose follows a kill by the test.
            // The wait, up to ten seconds, lets the process be gone before the test goes on.
            if (!_p.HasExited) _p.Kill();
            _p.WaitForExit(10_000);
        }

        public void Dispose()
        {
            // Comes first so that a test failing halfway leaves no server process running.
            Kill();
            _http.Dispose();
            _p.Dispose();
        }
    }
}
