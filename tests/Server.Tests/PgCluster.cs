using System.Diagnostics;
using Npgsql;

namespace Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the whole test assembly: initdb into a temporary folder (as the
/// unprivileged user "nobody" when the tests run as root), postgres on a free loopback port with its socket
/// inside that folder, stopped and deleted at the end. Installs Debian's postgresql package when it is
/// missing and the tests run as root.
/// </summary>
public sealed class PgCluster : IAsyncLifetime
{
    public string Dir { get; private set; } = "";
    /// <summary>The superuser's connection string (database "postgres").</summary>
    public string Admin { get; private set; } = "";
    /// <summary>The database most tests share (every test uses accounts of its own).</summary>
    public string Shared { get; private set; } = "";

    /// <summary>A server on <see cref="Shared"/> with sign-in limits raised for the many accounts tests make.</summary>
    public ServerHost Server { get; private set; } = null!;

    static string Script => Path.Combine(AppContext.BaseDirectory, "pg-local.sh");

    public async Task InitializeAsync()
    {
        EnsureInstalled();
        Dir = Directory.CreateTempSubdirectory("sunmarket-pg-").FullName;
        string output = Run("bash", [Script, "start", Dir, "--fast"], TimeSpan.FromSeconds(90));
        Admin = output.Trim().Split('\n')[^1].Trim();
        Shared = await CreateDatabaseAsync("sync_shared");
        Server = await ServerHost.StartAsync(Shared, "--limits:signinPerAddressPerMinute", "100000", "--limits:signinPerAccountPer10Minutes", "1000");
    }

    public async Task DisposeAsync()
    {
        if (Server != null) await Server.DisposeAsync();
        NpgsqlConnection.ClearAllPools();
        if (Dir.Length == 0) return;
        try { Run("bash", [Script, "stop", Dir], TimeSpan.FromSeconds(60)); }
        finally { Directory.Delete(Dir, true); }
    }

    /// <summary>A new empty database; returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync(string name)
    {
        await using (var conn = new NpgsqlConnection(Admin))
        {
            await conn.OpenAsync();
            // The name is the test's own constant, never input.
            await using var cmd = new NpgsqlCommand("CREATE DATABASE \"" + name + "\"", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Admin) { Database = name }.ConnectionString;
    }

    static bool IsRoot => Environment.IsPrivilegedProcess;

    static bool InitdbPresent() =>
        Directory.Exists("/usr/lib/postgresql") && Directory.GetDirectories("/usr/lib/postgresql").Any(d => File.Exists(Path.Combine(d, "bin", "initdb")));

    static void EnsureInstalled()
    {
        if (InitdbPresent()) return;
        if (!IsRoot)
            throw new InvalidOperationException("The server tests need PostgreSQL: install Debian's postgresql package (apt-get install postgresql).");
        // Game.Tests shares this fixture and runs beside the server tests: one apt-get at a time.
        using var installing = new Mutex(false, "Global\\sunmarket-pg-install");
        bool owned;
        try { owned = installing.WaitOne(TimeSpan.FromMinutes(15)); }
        catch (AbandonedMutexException) { owned = true; }
        try { Install(); }
        finally { if (owned) installing.ReleaseMutex(); }
    }

    static void Install()
    {
        if (InitdbPresent()) return;
        Run("apt-get", ["update", "-qq"], TimeSpan.FromMinutes(5));
        Run("apt-get", ["install", "-y", "-qq", "--no-install-recommends", "postgresql"], TimeSpan.FromMinutes(10),
            new() { ["DEBIAN_FRONTEND"] = "noninteractive" });
        if (!InitdbPresent()) throw new InvalidOperationException("apt-get installed postgresql but initdb is still missing");
    }

    static string Run(string file, string[] args, TimeSpan limit, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(true);
            throw new TimeoutException(file + " " + string.Join(" ", args) + " did not finish in " + limit);
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException(file + " " + string.Join(" ", args) + " failed (" + p.ExitCode + "): " + stderr.Result + stdout.Result);
        return stdout.Result;
    }
}

[CollectionDefinition(Name)]
public sealed class PgCollection : ICollectionFixture<PgCluster>
{
    public const string Name = "postgres";
}
