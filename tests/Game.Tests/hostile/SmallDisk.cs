using System.Diagnostics;

namespace Game.Tests.hostile;

/// <summary>
/// A small disk of the test's own: a tmpfs of a few megabytes mounted on a folder inside the test's temporary
/// folder, so a full disk is real (the kernel's ENOSPC, for SQLite and the log alike) and touches nothing else.
/// Needs root, as CI has; <see cref="Dispose"/> unmounts it and removes the folder.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public string Root { get; }
    readonly string _parent;
    int _fillers;

    public SmallDisk(long bytes)
    {
        _parent = TestFolder.NewPath("disk-");
        Root = Path.Combine(_parent, "disk");
        Directory.CreateDirectory(Root);
        var (rc, err) = run("mount", "-t", "tmpfs", "-o", "size=" + bytes + ",mode=0755", "tmpfs", Root);
        if (rc != 0)
        {
            Directory.Delete(_parent, true);
            throw new InvalidOperationException("a small tmpfs cannot be mounted (these trials need root): " + err);
        }
    }

    public static bool Possible => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public long Free => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Fills the disk until <paramref name="leave"/> bytes are free (0: until a write fails).</summary>
    public string Fill(long leave = 0)
    {
        string path = Path.Combine(Root, "filler-" + _fillers++);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'x');
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true)
            {
                long room = Free - leave;
                if (room <= 0) break;
                fs.Write(chunk, 0, (int)Math.Min(chunk.Length, room));
                fs.Flush();
            }
        }
        catch (IOException) { /* full */ }
        return path;
    }

    /// <summary>Gives the room of every filler back.</summary>
    public void Empty()
    {
        foreach (string f in Directory.GetFiles(Root, "filler-*")) File.Delete(f);
    }

    public void Dispose()
    {
        if (run("umount", Root).rc != 0) run("umount", "-l", Root);
        try { Directory.Delete(_parent, true); } catch (IOException) { }
    }

    static (int rc, string err) run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err.Trim());
    }
}
