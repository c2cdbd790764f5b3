/*
 * Shows the board's visual effects, creating their objects from board templates through
 * BattleUtils. Merge and disappear bursts go through _playOnceEff, which reuses an idle instance
 * from a list or makes a new one; the can-merge and bag highlights keep one instance each, which
 * is moved, shown and hidden. All state is static and outlives a board, so Reset has to drop the
 * references when the board's objects go away.
 */
using Engine;
using Engine.Tweening;
using Game.Audio;
using Game.Shell;

namespace Game.Board;

/// <summary>The board's effects: pooled bursts, and the single can-merge and bag highlights that move about.</summary>
public static class BattleEffectManager
{
    public const string CanMergeEffName = "Merge_01_eff";
    public const string MergeEffName = "Merge_02_eff";
    public const string BagEffName = "Merge_backpack_eff";
    public const string DisappearEffName = "Merge_disappear_eff";

    public static readonly List<GameObject> MergeEffCacheList = new();
    public static readonly List<GameObject> DisappearEffCacheList = new();
    public static GameObject canMergeEffCache;
    public static GameObject BagEffCache;
    public static Vector3 CanMergeEffPos;

    /// <summary>
    /// One stored delegate, so that removeDelay is given the same instance that addDelay received.
    /// </summary>
    static readonly Action showCanMerge = showCanMergeNow;

    /// <summary>
    /// Forgets the objects without destroying them.
    /// </summary>
    public static void Reset()
    {
        MergeEffCacheList.Clear();
        DisappearEffCacheList.Clear();
        canMergeEffCache = null;
        BagEffCache = null;
    }

    public static GameObject playEffAtPos(string name, Vector3 position)
    {
        GameObject go = BattleUtils.GetTemplateInstance(name, GBattle.effectRoot, name);
        if (go != null) go.transform.position = position;
        return go;
    }

    static void _playOnceEff(string name, Vector3 position, List<GameObject> cacheList)
    {
        if (GBattle.rootTrans == null) return;
        GameObject go = null;
        // Takes from the end of the list and discards entries that have been destroyed or are
        // about to be, until a usable one turns up or the list is empty.
        while (cacheList.Count > 0 && go == null)
        {
            GameObject c = cacheList[^1];
            cacheList.RemoveAt(cacheList.Count - 1);
            if (c && !c.IsPendingDestroy) go = c;
        }
        if (go == null) go = playEffAtPos(name, position);
        if (go == null) return;
        go.SetActive(true);
        go.transform.position = position;
        go.transform.SetAsLastSibling();
        BoardBurst burst = go.GetComponent<BoardBurst>();
        if (burst == null) return;
        // Instances are only taken out of the list here, so the burst is told which list it
        // belongs to.
        burst.pool = cacheList;
        burst.play();
    }

    public static void playMergeEff(Vector3 position) => _playOnceEff(MergeEffName, position, MergeEffCacheList);

    public static void playDisappearErr(Vector3 position)
    {
        AudioManager.PlaySound(SoundType.SFX_Producer_Disappear);
        _playOnceEff(DisappearEffName, position, DisappearEffCacheList);
    }

    /// <summary>
    /// The highlight appears after a delay of 0.1. The position is held in a field and read when
    /// the delay fires, so the latest call decides where it shows.
    /// </summary>
    public static void playCanMergeEff(Vector3 position)
    {
        CanMergeEffPos = position;
        GSingleton<GTimer>.ins.addDelay(showCanMerge, 0.1f, "playCanMergeEff");
    }

    static void showCanMergeNow()
    {
        if (GBattle.rootTrans == null) return;
        if (!canMergeEffCache) canMergeEffCache = playEffAtPos(CanMergeEffName, CanMergeEffPos);
        if (!canMergeEffCache) return;
        canMergeEffCache.SetActive(true);
        canMergeEffCache.transform.position = CanMergeEffPos;
    }

    public static void hideCanmergeEff()
    {
        // Cancels a pending show first; otherwise the highlight could appear after it was hidden.
        // hasInstance avoids creating the timer just to cancel.
        if (GSingleton<GTimer>.hasInstance) GSingleton<GTimer>.ins.removeDelay(showCanMerge);
        if (canMergeEffCache) canMergeEffCache.SetActive(false);
    }

    public static void playBagEff(Vector3 position)
    {
        if (GBattle.rootTrans == null) return;
        if (!BagEffCache) BagEffCache = playEffAtPos(BagEffName, position);
        if (!BagEffCache) return;
        BagEffCache.SetActive(true);
        BagEffCache.transform.position = position;
    }

    public static void hideBagEff()
    {
        if (BagEffCache) BagEffCache.SetActive(false);
    }

    public static bool isCanMergeShown => canMergeEffCache && canMergeEffCache.activeSelf;
}
