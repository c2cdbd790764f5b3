using Engine;
using Engine.Storage;

namespace Game.Data;

/// <summary>The five player records, created once at boot after the constants are loaded.</summary>
public static class Records
{
    public static ItemsRecord Products = null!;
    public static UserRecord User = null!;
    public static BoardRecord Battle = null!;
    public static SiteRecord Ancient = null!;
    public static StoreRecord StoreProduct = null!;

    public const string SaveProblemText = "Your progress cannot be saved: ";

    /// <summary>
    /// What the player must be told when the save cannot be written ("Your progress cannot be saved: " with
    /// the path and the reason), or null while saving works. The game plays on from memory meanwhile; the
    /// save file itself is left as it is.
    /// </summary>
    public static string SaveProblem;

    /// <summary>Called with <see cref="SaveProblem"/> when saving stops working during play.</summary>
    public static Action<string> OnSaveProblem;

    static SqliteKeyValueStore _watched;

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
        string problem = SqliteKeyValueStore.ProblemOf(store);
        if (problem != null) ReportSaveProblem(problem);
        if (store is SqliteKeyValueStore sqlite)
        {
            _watched = sqlite;
            sqlite.WriteFailed += ReportSaveProblem;
        }
    }

    static void Unwatch()
    {
        if (_watched != null) _watched.WriteFailed -= ReportSaveProblem;
        _watched = null;
    }

    static void ReportSaveProblem(string problem)
    {
        if (SaveProblem != null) return;
        SaveProblem = SaveProblemText + problem + ". You can play on, but nothing from now on is kept once the game closes.";
        Debug.LogError(SaveProblem);
        try { OnSaveProblem?.Invoke(SaveProblem); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    public static void Reset()
    {
        Unwatch();
        SaveProblem = null;
        OnSaveProblem = null;
        Products = null!;
        User = null!;
        Battle = null!;
        Ancient = null!;
        StoreProduct = null!;
        Game.Data.StoreRecord.Reset();
    }
}
