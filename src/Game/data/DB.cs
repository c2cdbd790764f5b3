using Engine;
using Engine.Storage;

namespace Game.Data;

/// <summary>The five player records, created once at boot after the constants are loaded.</summary>
public static class DB
{
    public static Products Products = null!;
    public static User User = null!;
    public static Battle Battle = null!;
    public static Ancient Ancient = null!;
    public static StoreProduct StoreProduct = null!;

    public const string SaveProblemText = "Your progress cannot be saved: ";

    /// <summary>
    /// What the player must be told when the save cannot be written ("Your progress cannot be saved: " with
    /// the path and the reason), or null while saving works. The game plays on from memory meanwhile; the
    /// save file itself is left as it is.
    /// </summary>
    public static string saveProblem;

    /// <summary>Called with <see cref="saveProblem"/> when saving stops working during play.</summary>
    public static Action<string> onSaveProblem;

    static SqliteKeyValueStore _watched;

    /// <summary>Creates the records with their defaults; <see cref="DataManager.LoadData"/> reads them back.</summary>
    public static void Init()
    {
        watchSave();
        DataManager m = DataManager.I;
        Products = m.Create<Products>("");
        User = m.Create<User>("");
        Battle = m.Create<Battle>("");
        Ancient = m.Create<Ancient>("");
        StoreProduct = m.Create<StoreProduct>("");
    }

    // The store says at open whether it keeps anything, and later whether a write failed.
    static void watchSave()
    {
        unwatch();
        saveProblem = null;
        IKeyValueStore store = PlayerPrefs.Store;
        string problem = SqliteKeyValueStore.ProblemOf(store);
        if (problem != null) reportSaveProblem(problem);
        if (store is SqliteKeyValueStore sqlite)
        {
            _watched = sqlite;
            sqlite.WriteFailed += reportSaveProblem;
        }
    }

    static void unwatch()
    {
        if (_watched != null) _watched.WriteFailed -= reportSaveProblem;
        _watched = null;
    }

    static void reportSaveProblem(string problem)
    {
        if (saveProblem != null) return;
        saveProblem = SaveProblemText + problem + ". You can play on, but nothing from now on is kept once the game closes.";
        Debug.LogError(saveProblem);
        try { onSaveProblem?.Invoke(saveProblem); }
        catch (Exception e) { Debug.LogError("InvokeSafe error: " + e.Message); }
    }

    public static void Reset()
    {
        unwatch();
        saveProblem = null;
        onSaveProblem = null;
        Products = null!;
        User = null!;
        Battle = null!;
        Ancient = null!;
        StoreProduct = null!;
        Game.Data.StoreProduct.Reset();
    }
}
