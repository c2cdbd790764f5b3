using Engine;
using Game.Data;

namespace Game.Board;

/// <summary>
/// Writes the board once the player has left the screen alone for 5 s after a change, and at once on
/// pause, quit or when it goes away. It lives on the board root, so it keeps running while the board is hidden.
/// </summary>
public class BoardSave : MonoBehaviour
{
    public static BoardSave Ins;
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

    /// <summary>Rebuilds the Products columns from the registry; nothing when the board was never built.</summary>
    public static void FlushToSave()
    {
        ItemRegistry pm = MergeBoard.ProductManager;
        if (pm == null || Records.Products == null) return;
        Records.Products.FlushToSave(SavedItems(pm));
    }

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

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        MergeBoard.ProductManager?.LandDeliveries();
        Debug.Log("OnApplicationPause saveData");
        if (NeedSave) Save();
    }

    protected override void OnApplicationQuit()
    {
        MergeBoard.ProductManager?.LandDeliveries();
        Debug.Log("OnApplicationQuit saveData");
        if (NeedSave) Save();
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
        if (MergeBoard.IsSelfExit) return;
        Debug.Log("OnDestroy saveData");
        if (NeedSave) Save();
    }
}
