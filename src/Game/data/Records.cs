using Engine.Core;
using Engine.Storage;
using Game.Shell;

namespace Game.Data;

/// <summary>The five player records, created once at boot after the constants are loaded.</summary>
public static class Records
{
    // The records are loaded by the boot before anything reads them.
    public static ItemsRecord Products { get => GameServices.Get<ItemsRecord>()!; set => GameServices.Set(value); }
    public static UserRecord User { get => GameServices.Get<UserRecord>()!; set => GameServices.Set(value); }
    public static BoardRecord Battle { get => GameServices.Get<BoardRecord>()!; set => GameServices.Set(value); }
    public static SiteRecord Ancient { get => GameServices.Get<SiteRecord>()!; set => GameServices.Set(value); }
    public static StoreRecord StoreProduct { get => GameServices.Get<StoreRecord>()!; set => GameServices.Set(value); }

    public const string SaveProblemText = "Your progress cannot be saved: ";

    /// <summary>
    /// What the player must be told when the save cannot be written ("Your progress cannot be saved: " with
    /// the path and the reason), or null while saving works. The game plays on from memory meanwhile; the
    /// save file itself is left as it is.
    /// </summary>
    public static string? SaveProblem;

    /// <summary>Told <see cref="SaveProblem"/> when saving stops working during play.</summary>
    public static ISaveProblemNotice SaveProblemNotice { get; set; } = NoSaveProblemNotice.Instance;

    static SqliteKeyValueStore? _watched;

    /// <summary>Creates the records with their defaults; <see cref="DataManager.LoadData"/> reads them back.</summary>
    public static void Init()
    {
        WatchSave();
        DataManager m = DataManager.I;
        Products = m.Create<ItemsRecord>("Products");
        User = m.Create<UserRecord>("User");
        Battle = m.Create<BoardRecord>("Battle");
        Ancient = m.Create<SiteRecord>("Ancient");
        StoreProduct = m.Create<StoreRecord>("StoreProduct");
    }

    // The store says at open whether it keeps anything, and later whether a write failed.
    static void WatchSave()
    {
        Unwatch();
        SaveProblem = null;
        IKeyValueStore store = PlayerPrefs.Store;
        if (store is SqliteKeyValueStore sqlite)
        {
            _watched = sqlite;
            sqlite.WriteFailed += ReportSaveProblem;
            sqlite.WriteRecovered += SaveRecovered;
        }
        string? problem = SqliteKeyValueStore.ProblemOf(store);
        if (problem != null) ReportSaveProblem(problem);
    }

    static void Unwatch()
    {
        if (_watched != null)
        {
            _watched.WriteFailed -= ReportSaveProblem;
            _watched.WriteRecovered -= SaveRecovered;
        }
        _watched = null;
    }

    /// <summary>The tail of the notice when the save keeps trying: a full disk that may get room again.</summary>
    public const string DiskFullText = "The disk is full. Free some space: your progress is kept in memory meanwhile and saved as soon as there is room.";

    static void ReportSaveProblem(string problem)
    {
        if (SaveProblem != null) return;
        bool retrying = _watched != null && _watched.DiskFull;
        SaveProblem = SaveProblemText + problem.TrimEnd('.', ' ') + ". "
            + (retrying ? DiskFullText : "You can play on, but nothing from now on is kept once the game closes.");
        Debug.LogError(SaveProblem);
        try { SaveProblemNotice.Tell(SaveProblem); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    // Everything held in memory has reached the disk: a later failure is told afresh.
    static void SaveRecovered()
    {
        if (SaveProblem == null) return;
        SaveProblem = null;
        Debug.Log("Your progress is saved again.");
    }

    [GameReset]
    public static void Reset()
    {
        Unwatch();
        SaveProblem = null;
        SaveProblemNotice = NoSaveProblemNotice.Instance;
        UserRecord.LevelUpLog = NoLevelUpLog.Instance;
        Products = null!;
        User = null!;
        Battle = null!;
        Ancient = null!;
        StoreProduct = null!;
        Game.Data.StoreRecord.Reset();
    }
}
