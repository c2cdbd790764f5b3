using Engine;
using Game.Data;

namespace Game.Board;

/// <summary>
/// Writes the board once the player has left the screen alone for 5 s after a change, and at once on
/// pause, quit or when it goes away. It lives on the board root, so it keeps running while the board is hidden.
/// </summary>
public class GBattleDataSave : MonoBehaviour
{
    public static GBattleDataSave ins;
    public static float saveTimeDelay = 5f;

    public bool needSave;
    public float timer;

    public static void willSaveData()
    {
        if (ins != null) ins.needSave = true;
    }

    protected override void Awake()
    {
        ins = this;
        needSave = false;
        timer = 0;
    }

    protected override void Update()
    {
        if (!needSave) return;
        if (Input.touchCount > 0)
        {
            timer = 0;
            return;
        }
        timer += Time.deltaTime;
        if (timer > saveTimeDelay) save();
    }

    public void save()
    {
        flushToSave();
        timer = 0;
        needSave = false;
    }

    /// <summary>Rebuilds the Products columns from the registry; nothing when the board was never built.</summary>
    public static void flushToSave()
    {
        ProductManager pm = GBattle.productManager;
        if (pm == null || DB.Products == null) return;
        DB.Products.flushToSave(savedItems(pm));
    }

    static IEnumerable<Model.ProductData> savedItems(ProductManager pm)
    {
        foreach (Product p in pm.snapshot())
        {
            // Handed over or sold: on its way out, no longer the player's.
            if (p.isDestroyed) continue;
            p.data.bubbleTimes = p.bubbleClock != null && p.bubbleClock.isRunning ? p.bubbleClock.nowSecond : 0;
            if (p.creators != null && p.data.pcDatas != null)
                for (int k = 0; k < p.creators.Length && k < p.data.pcDatas.Length; k++)
                    if (p.creators[k] != null) p.data.pcDatas[k].runTimes = p.creators[k].savedRunTimes();
            yield return p.data;
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) return;
        GBattle.productManager?.landDeliveries();
        Debug.Log("OnApplicationPause saveData");
        if (needSave) save();
    }

    protected override void OnApplicationQuit()
    {
        GBattle.productManager?.landDeliveries();
        Debug.Log("OnApplicationQuit saveData");
        if (needSave) save();
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
        if (GBattle.isSelfExit) return;
        Debug.Log("OnDestroy saveData");
        if (needSave) save();
    }
}
