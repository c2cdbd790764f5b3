namespace TestSupport;

/// <summary>
/// A folder of one test, deleted with all it holds at <see cref="Dispose"/>. Every test folder lives under
/// one folder of the test run in the temporary folder, which goes too when the run ends, so a late writer
/// (a background sink finishing after its test) leaves nothing behind either.
/// </summary>
public sealed class TestFolder : IDisposable
{
    static readonly Lazy<string> _run = new(() =>
    {
        string run = Directory.CreateTempSubdirectory("sunmarket-tests-").FullName;
        // Trials that run the game as an unprivileged user reach their folders through it.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(run);
        return run;
    });

    public string Path { get; }

    /// <summary>Creates a new empty folder; <paramref name="prefix"/> starts its name.</summary>
    public TestFolder(string prefix = "")
    {
        Path = NewPath(prefix);
        Directory.CreateDirectory(Path);
    }

    /// <summary>A path for a new folder of this run, not created yet.</summary>
    public static string NewPath(string prefix = "") => System.IO.Path.Combine(_run.Value, prefix + Guid.NewGuid().ToString("N"));

    public static void Delete(string path)
    {
        try { Directory.Delete(path, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Delete(Path);

    public override string ToString() => Path;

    public static implicit operator string(TestFolder folder) => folder.Path;
}
