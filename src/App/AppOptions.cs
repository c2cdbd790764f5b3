/*
 * Turns the argument list into one options object. TryParse walks the arguments once, left to
 * right, each flag filling its field, and stops at the first mistake; checks between flags wait
 * until the walk is over. Its local function Value fetches a flag's value and moves the loop index
 * along. ResolveDataDir is a separate step on the parsed object: it picks the data folder and
 * reads the environment through a function the caller passes in.
 */
using System.Globalization;

namespace App;

/// <summary>The command line. Parsing is pure so it can be tested without a window.</summary>
public sealed class AppOptions
{
    public const string DataDirVariable = "SUNMARKET_DATA_DIR";

    /// <summary>
    /// The parser never reads this text: a new flag needs its line here, its case in the TryParse
    /// switch and, if it takes a value, its name in takesValue. The indentation of the closing
    /// quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        usage: Sunmarket [flags]
          --data-dir DIR      where the save, caches and settings live (also SUNMARKET_DATA_DIR);
                              default: the user's local application data folder + /Sunmarket
          --headless          no window (smoke tests, benches)
          --frames N          run N frames, then quit through the normal quit path
          --screenshot FILE   save the last frame as PNG (needs a window)
          --seed N            seed the random generator (replays)
          --autoplay          a scripted player for demos and smoke tests; with --headless it plays
                              in game time, faster than real time, and prints one JSON line a minute
          --minutes M         with --autoplay: quit after M minutes of game time
          --backend-test      draw the renderer's test pattern instead of the game
          --window WxH        window size in pixels (default 540x960)
          --verbose           print the log on the console too (it always goes to
                              logs/sunmarket.log in the data folder), with the debug lines (per
                              item, per screen), which then go to the file too
          --state-out FILE    write a JSON snapshot of the play state to FILE when the board settles
                              after a change (at most twice a second) and at quit
          --open NAME         prepare a save for one screen and open it once the board is up (the
                              gallery: board, bag, store-items, level-up, ...); needs an empty or
                              gallery --data-dir; with --screenshot and no --frames it quits once the
                              screen has settled (exit 1 when it has not opened within a minute)
          --sync-account NAME sign in to cloud save as NAME (password in SUNMARKET_SYNC_PASSWORD, server
                              from syncUrl / SUNMARKET_SYNC_URL), without the dialog
          --sync-create       with --sync-account: create the account first
          --stats             on exit, print the boot's times, what each drawn frame redrew (pixels,
                              rectangles, whole frames and why, the graphics that changed) and
                              each step's work and bytes; the window runs as a player's would, and
                              one line a step goes to logs/frames.tsv in the data folder
          --help              show this text
        """;

    /// <summary>
    /// Null here and in the other nullable fields means the flag was not given, which the checks at
    /// the end of TryParse rely on.
    /// </summary>
    public string? DataDir;
    public bool Headless;
    public int? Frames;
    public string? Screenshot;
    /// <summary>
    /// Nullable because 0 and negative seeds are valid, so no number is left to mean "not given".
    /// </summary>
    public int? Seed;
    public bool Autoplay;
    public int? Minutes;
    public bool BackendTest;
    public bool Stats;
    public bool Verbose;
    public string? StateOut;
    public string? Open;
    public string? SyncAccount;
    public bool SyncCreate;
    /// <summary>--window was given: the saved window size and fullscreen are not applied, only its position.</summary>
    public bool WindowSizeGiven;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    public bool Help;

    /// <summary>Reads the flags; false with a one-line <paramref name="error"/> on anything it does not know.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string? error)
    {
        // Set before the first check, so the caller gets an object even on failure, holding just
        // the flags read up to the mistake.
        options = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // "--seed=7" becomes the flag "--seed" and the inline value "7". The split is at the
            // first '=', so a value may hold more of them. The test eq > 2 demands a name between
            // the dashes and the sign: "--=7" stays whole and ends as an unknown argument.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }

            // Call it at most once per flag: taking the next argument advances the loop's own i,
            // so the loop does not read that value again as a flag. An inline value wins, even an
            // empty one. An argument that starts with "--" counts as the next flag, so "--data-dir
            // --headless" yields null while "--seed -5" works; a value with two leading dashes has
            // to be written inline.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Has to name the same flags as the cases that call Value: one left out would lose its
            // "--flag=value" form to the check below.
            bool takesValue = arg is "--data-dir" or "--frames" or "--screenshot" or "--seed" or "--window" or "--state-out" or "--minutes" or "--open" or "--sync-account";
            if (!takesValue && inline != null) { error = $"{arg} takes no value"; return false; }

            switch (arg)
            {
                case "--help" or "-h": options.Help = true; break;
                case "--headless": options.Headless = true; break;
                case "--autoplay": options.Autoplay = true; break;
                case "--backend-test": options.BackendTest = true; break;
                case "--stats": options.Stats = true; break;
                case "--sync-create": options.SyncCreate = true; break;
                case "--sync-account":
                    if (string.IsNullOrWhiteSpace(options.SyncAccount = Value())) { error = "--sync-account needs an account name"; return false; }
                    break;
                case "--verbose": options.Verbose = true; break;
                case "--window":
                    if (!TryParseSize(Value(), out options.WindowWidth, out options.WindowHeight))
                    { error = "--window needs a size such as 1280x720 (at least 240x320)"; return false; }
                    options.WindowSizeGiven = true;
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(options.DataDir = Value())) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--state-out":
                    if (string.IsNullOrWhiteSpace(options.StateOut = Value())) { error = "--state-out needs a file name"; return false; }
                    break;
                case "--open":
                    if (string.IsNullOrWhiteSpace(options.Open = Value())) { error = "--open needs a screen name: " + string.Join(", ", OpenScreen.Names); return false; }
                    if (!OpenScreen.Names.Contains(options.Open)) { error = $"--open: no screen '{options.Open}'; the screens: " + string.Join(", ", OpenScreen.Names); return false; }
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(options.Screenshot = Value())) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone: "+5", " 5" and "1,000" fail, as do a
                    // missing value (null) and a number too large for an int, such as 3000000000.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    { error = "--frames needs a whole number above 0"; return false; }
                    options.Frames = frames;
                    break;
                case "--minutes":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var minutes) || minutes <= 0)
                    { error = "--minutes needs a whole number above 0"; return false; }
                    options.Minutes = minutes;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    { error = "--seed needs a whole number"; return false; }
                    options.Seed = seed;
                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        // Checks between flags come after the loop so that their order does not matter: "--minutes
        // 5 --autoplay" passes just as "--autoplay --minutes 5" does.
        if (options.Minutes != null && !options.Autoplay) { error = "--minutes goes with --autoplay"; return false; }
        if (options.Open != null && (options.Autoplay || options.BackendTest)) { error = "--open goes without --autoplay and --backend-test"; return false; }
        if (options.SyncCreate && options.SyncAccount == null) { error = "--sync-create goes with --sync-account"; return false; }
        if (options.Headless && options.Screenshot != null) { error = "--screenshot needs a window; drop --headless"; return false; }
        return true;
    }

    /// <summary>
    /// "1280x720" gives 1280 and 720. Null text leaves parts null, and "1280" or "1x2x3" gives the
    /// wrong number of parts, so the pattern fails on each. The limits are inclusive, from 240x320
    /// to 8192x8192.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // The && chain may stop before either out parameter is written, so both need a value
        // first.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= 240 && height >= 320 && width <= 8192 && height <= 8192;
    }

    /// <summary>The data folder: the flag, else the environment variable, else the user's local application data.</summary>
    public string ResolveDataDir(Func<string, string?> environment)
    {
        var dir = DataDir;
        if (string.IsNullOrWhiteSpace(dir)) dir = environment(DataDirVariable);
        // DoNotVerify returns the path even when the folder does not exist; the default option
        // would return an empty string, and the combined path would then be relative.
        if (string.IsNullOrWhiteSpace(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Sunmarket");
        // A relative folder is resolved against the current directory at this moment, so a later
        // change of directory does not move the data.
        return Path.GetFullPath(dir);
    }
}
