namespace App;

/// <summary>
/// <c>--open NAME</c> on the executable's side: the prepared save goes only into a data folder that holds
/// no player's save, and with a screenshot the run ends once the screen has settled.
/// </summary>
public static class OpenScreen
{
    /// <summary>Left in a data folder whose save the gallery made; such a folder may be prepared again.</summary>
    public const string MarkerFile = "gallery-save.txt";

    /// <summary>How long a screen may take to open before the run gives up (frames at 60 a second).</summary>
    public const int MaxFrames = 60 * 60;

    public static IReadOnlyList<string> Names { get; } = Game.Boot.GalleryScreens.Names.ToArray();

    /// <summary>Null when the folder may take the prepared save, else why not.</summary>
    public static string? CheckDataDir(string dataDir)
    {
        bool hasSave = File.Exists(Path.Combine(dataDir, "save.db"));
        if (!hasSave || File.Exists(Path.Combine(dataDir, MarkerFile))) return null;
        return $"--open prepares its own save and would overwrite the one in '{dataDir}'; give it an empty --data-dir";
    }

    // Written aside and renamed in, like every file of the data folder: a link in its place is not written through.
    public static void Mark(string dataDir)
    {
        if (!Game.Shell.SafeFile.TryWriteText(dataDir, MarkerFile, "This save was prepared by --open for the screenshot gallery.\n", out string? problem))
            Console.Error.WriteLine($"Sunmarket: {Path.Combine(dataDir, MarkerFile)} could not be written: {problem}");
    }
}
