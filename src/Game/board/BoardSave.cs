using Engine.Core;
using Engine.EventSystems;
using Engine.Storage;
using Game.Data;
using Game.Shell;

namespace Game.Board;

/// <summary>
/// Writes the board. Pure moves (drags, swaps, merges) mark it dirty and are written once the player has
/// left the screen alone for 5 s; a move that also pays or is paid (<see cref="Commit(Func{bool})"/>) is
/// written at once, in the same commit as its payment. Pause and quit always write, so every countdown's
/// progress is kept. Each write stamps the time it was made ("KEY_offBattleTime"): the next start adds
/// the seconds since then to the saved countdowns. It lives beside the board, so it keeps running while
/// the board is hidden.
/// </summary>
public class BoardSave : MonoBehaviour
{
    public static BoardSave? Ins { get => GameServices.Get<BoardSave>(); set => GameServices.Set(value); }
    public static float SaveTimeDelay = 5f;

    public bool NeedSave;
    public float Timer;

    public static void WillSaveData()
    {
        if (Ins != null) Ins.NeedSave = true;
    }

    protected override void Awake()
    {
        Ins = this;
        NeedSave = false;
        Timer = 0;
    }

    protected override void Update()
    {
        if (!NeedSave) return;
        if (Input.touchCount > 0)
        {
            Timer = 0;
            return;
        }
        Timer += Time.deltaTime;
        if (Timer > SaveTimeDelay) Save();
    }

    public void Save()
    {
        FlushToSave();
        Timer = 0;
        NeedSave = false;
    }

    /// <summary>
    /// Rebuilds the Products columns from the registry and stamps the time, in one commit; nothing when
    /// the board was never built.
    /// </summary>
    public static void FlushToSave()
    {
        ItemRegistry? pm = MergeBoard.ProductManager;
        if (pm == null || Records.Products == null) return;
        PlayerPrefs.Batch(() =>
        {
            Records.Products.FlushToSave(SavedItems(pm));
            BoardLayer.StampTime();
        });
    }

    /// <summary>Writes the board now (the saver forgets its pending wait).</summary>
    public static void SaveNow()
    {
        if (Ins != null && Ins) Ins.Save();
        else FlushToSave();
    }

    /// <summary>
    /// Runs a move that changes the records (the wallet, the bag's size) and the board together, and
    /// writes both in one commit when it returns true; a refused move (false) writes nothing of its own.
    /// </summary>
    public static bool Commit(Func<bool> move)
    {
        bool done = false;
        PlayerPrefs.Batch(() =>
        {
            done = move();
            if (done) SaveNow();
        });
        return done;
    }

    public static void Commit(Action move) => Commit(() =>
    {
        move();
        return true;
    });

    static IEnumerable<Model.ItemData> SavedItems(ItemRegistry pm)
    {
        foreach (Item p in pm.Snapshot())
        {
            // Handed over or sold: on its way out, no longer the player's.
            if (p.IsRemoved) continue;
            p.Data.BubbleTimes = p.BubbleClock != null && p.BubbleClock.IsRunning ? p.BubbleClock.NowSecond : 0;
            if (p.Creators != null && p.Data.PcDatas != null)
                for (int k = 0; k < p.Creators.Length && k < p.Data.PcDatas.Length; k++)
                    if (p.Creators[k] != null) p.Data.PcDatas[k].RunTimes = p.Creators[k].SavedRunTimes();
            yield return p.Data;
        }
    }

    // Pause and quit write even a clean board: its countdowns have moved on since the last write.
    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        MergeBoard.ProductManager?.LandDeliveries();
        Debug.Log("OnApplicationPause saveData");
        Save();
    }

    protected override void OnApplicationQuit()
    {
        MergeBoard.ProductManager?.LandDeliveries();
        Debug.Log("OnApplicationQuit saveData");
        Save();
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        if (MergeBoard.IsSelfExit) return;
        Debug.Log("OnDestroy saveData");
        if (NeedSave) Save();
    }
}
