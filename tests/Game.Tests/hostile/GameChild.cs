using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Game.Tests.hostile;

/// <summary>
/// The real game in a child process, headless, on a data folder of the test's own, optionally as the
/// unprivileged user "nobody". Root reads and writes a file whatever its mode says, so a trial with a
/// read-only save proves nothing in the test process itself (CI runs as root): the child drops to nobody
/// with <c>setpriv</c> and the folder is handed to nobody first. The binaries it runs are the ones beside the
/// tests; when nobody cannot reach them where they are (a checkout under /root), they are copied into the
/// test's folder first.
/// </summary>
public sealed class GameChild
{
    public const int Nobody = 65534;

    /// <summary>True where the trials as nobody can run: Linux, run as root, setpriv at hand.</summary>
    public static bool CanDropToNobody =>
        OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/usr/bin/setpriv");

    public int ExitCode;
    public string Stdout = "", Stderr = "";
    public bool TimedOut;
    /// <summary>The game's "--state-out" snapshot at quit, or null.</summary>
    public JsonElement? State;

    public int Level => State?.GetProperty("level").GetInt32() ?? -1;
    public string[] Pops => State?.GetProperty("pops").EnumerateArray().Select(p => p.GetString()!).ToArray() ?? Array.Empty<string>();

    /// <summary>
    /// Runs the game for <paramref name="frames"/> frames on <paramref name="dataDir"/>; <paramref name="asNobody"/>
    /// drops to nobody (the folder, which must be the test's own, is handed to nobody first). Bounded by <paramref name="timeout"/>.
    /// </summary>
    public static GameChild Run(string dataDir, bool asNobody, int frames = 120, TimeSpan? timeout = null, params string[] extra)
    {
        string work = Path.GetDirectoryName(Path.GetFullPath(dataDir))!;
        string state = Path.Combine(work, "state-" + Guid.NewGuid().ToString("N") + ".json");
        string bin = asNobody ? Reachable(AppContext.BaseDirectory, work) : AppContext.BaseDirectory;
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asNobody)
        {
            Chown(work, recursive: true);
            psi.FileName = "/usr/bin/setpriv";
            foreach (string a in new[] { "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "--", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        foreach (string a in new[] { "exec", Path.Combine(bin, "Sunmarket.dll"), "--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", dataDir, "--state-out", state })
            psi.ArgumentList.Add(a);
        foreach (string a in extra) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = work;
        psi.Environment["DOTNET_CLI_HOME"] = work;
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.Environment.Remove("SUNMARKET_DATA_DIR");

        var child = new GameChild();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            child.TimedOut = true;
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        child.ExitCode = p.ExitCode;
        child.Stdout = stdout.Result;
        child.Stderr = stderr.Result;
        if (File.Exists(state))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(state));
            child.State = doc.RootElement.Clone();
        }
        return child;
    }

    public override string ToString() => "exit " + ExitCode + (TimedOut ? " (timed out)" : "") + "\nstdout:\n" + Tail(Stdout) + "\nstderr:\n" + Tail(Stderr);

    static string Tail(string s) => s.Length > 3000 ? "..." + s.Substring(s.Length - 3000) : s;

    // The test binaries where nobody can read them: in place, or copied under the test's folder.
    static string Reachable(string bin, string work)
    {
        if (OthersCanRead(bin)) return bin;
        string copy = Path.Combine(work, "bin");
        if (Directory.Exists(copy)) return copy;
        Directory.CreateDirectory(copy);
        foreach (string f in Directory.GetFiles(bin)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        foreach (string sub in new[] { "Resources", Path.Combine("runtimes", RuntimeInformation.RuntimeIdentifier) })
        {
            string from = Path.Combine(bin, sub);
            if (!Directory.Exists(from)) continue;
            foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(copy, sub, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }
        return copy;
    }

    static bool OthersCanRead(string dir)
    {
        if (!OperatingSystem.IsLinux()) return true;
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            if ((File.GetUnixFileMode(d.FullName) & UnixFileMode.OtherExecute) == 0) return false;
        return (File.GetUnixFileMode(Path.Combine(dir, "Sunmarket.dll")) & UnixFileMode.OtherRead) != 0;
    }

    /// <summary>Hands <paramref name="path"/> (and, <paramref name="recursive"/>, all below it, links themselves) to nobody.</summary>
    public static void Chown(string path, bool recursive)
    {
        if (lchown(path, Nobody, Nobody) != 0) throw new IOException("chown " + path + " failed: " + Marshal.GetLastPInvokeError());
        if (!recursive || (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0 || !Directory.Exists(path)) return;
        foreach (string e in Directory.EnumerateFileSystemEntries(path)) Chown(e, true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int lchown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);
}
