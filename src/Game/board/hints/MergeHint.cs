using Engine.EventSystems;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// Merge hints: after <see cref="RecommendTime"/> idle seconds on the board one mergeable pair pulses
/// <see cref="Pulses"/> times, then rests; while the player stays idle it pulses again every <see cref="RepeatTime"/>
/// seconds. A hint stays until a hinted item leaves the map or the player touches anything; with no pair left it
/// waits for a new item. No hint is worked out or pulses while a dialog covers the board.
/// </summary>
public class MergeHint
{
    public static float RecommendTime = 3.0f;

    /// <summary>Pulses of a hint each time it shows: enough to catch the eye, not a window redrawn for ever.</summary>
    public const int Pulses = 3;

    /// <summary>Idle seconds after a hint before the same pair pulses again.</summary>
    public static float RepeatTime = 20f;

    public readonly Dictionary<int, Item> RecommendProductsDic = new();
    readonly List<Item> tmpList = new(8);
    readonly List<Item> tmpCobwebs = new(8);
    readonly Dictionary<int, List<Item>> randomLibs = new();
    readonly List<int> randomKeys = new();
    // Product ids in the order first met this attempt, so the choice follows the registry's order.
    readonly List<int> metIds = new();
    readonly Action _tick;
    readonly Action<Item> _collect;
    readonly Action _watch;

    // Its own draws: a hint must not shift the game's seeded random sequence (replays, autoplay).
    readonly Random _random = new(4242);

    public bool NoRecommend;
    public float Time;

    public MergeHint()
    {
        _tick = TimeTick;
        _collect = Collect;
        _watch = WatchInput;
        MergeBoard.GTimer?.AddTick(_tick, 1f, "ProductRecommend");
        MergeBoard.GTimer?.AddUpdate(_watch, "ProductRecommend input");
    }

    public void TimeTick()
    {
        Time += 1;
        if (!BaseLayer.IsLayer(MainLayerTypes.Battle) || !Gui.PopIsEmpty()) return;
        if (RecommendProductsDic.Count > 0)
        {
            if (Time < RepeatTime) return;
            Time = 0;
            foreach (Item p in RecommendProductsDic.Values)
                if (p != null && p.View != null && !p.View.IsDestroyed) p.View.Recommend(Pulses);
            return;
        }
        if (Time < RecommendTime) return;
        Time = 0;
        Recommend();
    }

    public void ResetTime() => Time = 0;

    void WatchInput()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(1) || Input.anyKeyDown || Input.mouseScrollDelta != Vector2.Zero) OnInput();
    }

    public void ResetState() => NoRecommend = false;

    /// <summary>Any press or key: the player is not idle; a shown hint stops.</summary>
    public void OnInput()
    {
        Time = 0;
        if (RecommendProductsDic.Count > 0) StopAll();
    }

    public void ClearRecommend(int entityId)
    {
        if (RecommendProductsDic.ContainsKey(entityId)) StopAll();
    }

    void StopAll()
    {
        foreach (Item p in RecommendProductsDic.Values)
            if (p != null && p.View != null && !p.View.IsDestroyed) p.View.UnBreathe(true);
        RecommendProductsDic.Clear();
    }

    public void Recommend()
    {
        if (RecommendProductsDic.Count > 0 || NoRecommend || MergeBoard.ProductManager == null) return;
        foreach (List<Item> list in randomLibs.Values) list.Clear();
        randomKeys.Clear();
        metIds.Clear();
        MergeBoard.ProductManager.ForEach(_collect);
        foreach (int id in metIds)
        {
            List<Item> list = randomLibs[id];
            if (list.Count < 2) continue;
            foreach (Item p in list)
                if (p.Data.State == ItemState.Open) { randomKeys.Add(id); break; }
        }
        if (randomKeys.Count == 0)
        {
            NoRecommend = true;
            return;
        }
        List<Item> items = randomLibs[randomKeys[_random.Next(randomKeys.Count)]];
        tmpList.Clear();
        tmpCobwebs.Clear();
        foreach (Item p in items) (p.Data.State == ItemState.Cobweb ? tmpCobwebs : tmpList).Add(p);
        Item first, second;
        if (tmpCobwebs.Count > 0)
        {
            first = tmpCobwebs[_random.Next(tmpCobwebs.Count)];
            second = tmpList[_random.Next(tmpList.Count)];
        }
        else
        {
            int a = _random.Next(tmpList.Count);
            first = tmpList[a];
            tmpList.RemoveAt(a);
            second = tmpList[_random.Next(tmpList.Count)];
        }
        Hint(first);
        Hint(second);
    }

    void Hint(Item p)
    {
        p.View.Recommend(Pulses);
        RecommendProductsDic[p.EntityId] = p;
    }

    void Collect(Item p)
    {
        if (p.IsRemoved || p.Data.State is not (ItemState.Open or ItemState.Cobweb)) return;
        if (p.Data.PState != ItemPlace.Map || p.Tile == null) return;
        if (!string.IsNullOrEmpty(p.Cfg.CreatorIDs)) return;
        if (BoardMerge.GetMergeId(p.Cfg) == 0 || MergeBoard.Orders.IsOrderProducts(p.Data.Id)) return;
        int id = p.Data.Id;
        if (!randomLibs.TryGetValue(id, out List<Item>? list)) randomLibs[id] = list = new List<Item>(4);
        if (list.Count == 0) metIds.Add(id);
        list.Add(p);
    }

    public void Destroy()
    {
        MergeBoard.GTimer?.RemoveTick(_tick);
        MergeBoard.GTimer?.RemoveUpdate(_watch);
        StopAll();
    }
}
