using Engine.Storage;

/// <summary>
/// The child side of the crash test. The test starts this assembly with DOTNET_STARTUP_HOOKS pointing
/// at itself, so this runs before the (empty) entry point: it writes keys to the save file named by
/// SUNMARKET_CRASH_DB and prints each key once its set has returned, until the parent kills it.
/// Outside that test the hook is never named, so it never runs.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        string? db = Environment.GetEnvironmentVariable("SUNMARKET_CRASH_DB");
        if (string.IsNullOrEmpty(db)) return;
        var store = SqliteKeyValueStore.Open(db);
        var stdout = Console.Out;
        if (Environment.GetEnvironmentVariable("SUNMARKET_CRASH_BATCH") == "1")
        {
            // Batches of 40 sets; a batch is acknowledged once it has returned.
            for (int b = 0; b < 1_000_000; b++)
            {
                store.Batch(() =>
                {
                    for (int j = 0; j < 40; j++) store.SetInt("b" + b + "." + j, j);
                });
                stdout.WriteLine("b" + b);
                stdout.Flush();
            }
            Environment.Exit(3);
        }
        for (int i = 0; i < 1_000_000; i++)
        {
            string key = "k" + i;
            if (i % 3 == 0) store.SetInt(key, i);
            else if (i % 3 == 1) store.SetFloat(key, i + 0.5f);
            else store.SetString(key, "v" + i);
            stdout.WriteLine(key);
            stdout.Flush();
        }
        Environment.Exit(3);
    }
}
