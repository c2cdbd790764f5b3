/*
 * Serves two kinds of effect. One-shot bursts go through PlayOnceEff, which reuses an idle object
 * from a list or makes a new one, and the burst adds itself back to that list when it ends. The
 * can-merge and bag highlights each keep one cached object that is moved, shown and hidden. The
 * can-merge highlight appears only after a short timer delay, so hiding it must also cancel the
 * pending show.
 */
using Engine.Core;
using Engine.Tweening;
using Game.Audio;
using Game.Shell;

namespace Game.Board;

/// <summary>The board's effects: pooled bursts, and the single can-merge and bag highlights that move about.</summary>
public static class BoardEffects
{
    public const string CanMergeEffName = "Merge_01_eff";
    public const string MergeEffName = "Merge_02_eff";
    public const string BagEffName = "Merge_backpack_eff";
    public const string DisappearEffName = "Merge_disappear_eff";

    public static readonly List<GameObject> MergeEffCacheList = new();
    public static readonly List<GameObject> DisappearEffCacheList = new();
    public static GameObject? CanMergeEffCache;
    public static GameObject? BagEffCache;
    /// <summary>
    /// Written by each request and read when the delay runs out, so the highlight appears at the
    /// latest position asked for.
    /// </summary>
    public static Vector3 CanMergeEffPos;

    /// <summary>
    /// Kept in a field so that scheduling and cancelling hand the timer the same delegate.
    /// </summary>
    static readonly Action showCanMerge = ShowCanMergeNow;

    /// <summary>
    /// Forgets the cached objects without destroying them; the next effect of each kind is then
    /// made anew.
    /// </summary>
    public static void Reset()
    {
        MergeEffCacheList.Clear();
        DisappearEffCacheList.Clear();
        CanMergeEffCache = null;
        BagEffCache = null;
        CanMergeEffPos = default;
    }

    public static GameObject? PlayEffAtPos(string name, Vector3 position)
    {
        GameObject? go = BoardRules.GetTemplateInstance(name, MergeBoard.EffectRoot, name);
        if (go != null) go.transform.position = position;
        return go;
    }

    static void PlayOnceEff(string name, Vector3 position, List<GameObject> cacheList)
    {
        if (MergeBoard.RootTrans == null) return;
        GameObject? go = null;
        // Takes from the end and drops entries that are no longer usable. With a live A followed
        // by a destroyed B, B is discarded, A is played and the list ends up empty.
        while (cacheList.Count > 0 && go == null)
        {
            GameObject c = cacheList[^1];
            cacheList.RemoveAt(cacheList.Count - 1);
            if (c && !c.IsPendingDestroy) go = c;
        }
        if (go == null) go = PlayEffAtPos(name, position);
        if (go == null) return;
        // Finish left a reused burst inactive, so it is switched on again before it plays.
        go.SetActive(true);
        go.transform.position = position;
        go.transform.SetAsLastSibling();
        BoardBurst? burst = go.GetComponent<BoardBurst>();
        if (burst == null) return;
        // Must be set before Play, as Finish reads it to know where the burst goes back.
        burst.Pool = cacheList;
        burst.Play();
    }

    public static void PlayMergeEff(Vector3 position) => PlayOnceEff(MergeEffName, position, MergeEffCacheList);

    public static void PlayDisappearErr(Vector3 position)
    {
        AudioManager.PlaySound(SoundType.SFX_Producer_Disappear);
        PlayOnceEff(DisappearEffName, position, DisappearEffCacheList);
    }

    public static void PlayCanMergeEff(Vector3 position)
    {
        CanMergeEffPos = position;
        Singleton<GameTimer>.Ins.AddDelay(showCanMerge, 0.1f, "playCanMergeEff");
    }

    static void ShowCanMergeNow()
    {
        // The board may have gone during the delay, so its root is checked here and not when the
        // request is made.
        if (MergeBoard.RootTrans == null) return;
        if (!CanMergeEffCache) CanMergeEffCache = PlayEffAtPos(CanMergeEffName, CanMergeEffPos);
        if (!CanMergeEffCache) return;
        CanMergeEffCache.SetActive(true);
        CanMergeEffCache.transform.position = CanMergeEffPos;
    }

    public static void HideCanmergeEff()
    {
        // Without this a show still waiting in the timer would bring the highlight back after the
        // hide. The HasInstance check leaves Ins alone when there is no timer.
        if (Singleton<GameTimer>.HasInstance) Singleton<GameTimer>.Ins.RemoveDelay(showCanMerge);
        if (CanMergeEffCache) CanMergeEffCache.SetActive(false);
    }

    public static void PlayBagEff(Vector3 position)
    {
        if (MergeBoard.RootTrans == null) return;
        if (!BagEffCache) BagEffCache = PlayEffAtPos(BagEffName, position);
        if (!BagEffCache) return;
        BagEffCache.SetActive(true);
        BagEffCache.transform.position = position;
    }

    public static void HideBagEff()
    {
        if (BagEffCache) BagEffCache.SetActive(false);
    }

    /// <summary>
    /// Stays false while a first show is still waiting for its delay.
    /// </summary>
    public static bool IsCanMergeShown => CanMergeEffCache && CanMergeEffCache.activeSelf;
}
