using Engine;
using Game.Model;
using Game.UI;

namespace Game.Board;

/// <summary>
/// Merge hints: after <see cref="RecommendTime"/> idle seconds on the board one mergeable pair pulses.
/// A hint stays until a hinted item leaves the map or the player touches anything; with no pair left it
/// waits for a new item.
/// </summary>
public class ProductRecommend
{
    public static float RecommendTime = 3.0f;

    public readonly Dictionary<int, Product> recommendProductsDic = new();
    readonly List<Product> tmpList = new(8);
    readonly List<Product> tmpCobwebs = new(8);
    readonly Dictionary<int, List<Product>> randomLibs = new();
    readonly List<int> randomKeys = new();
    // Product ids in the order first met this attempt, so the choice follows the registry's order.
    readonly List<int> metIds = new();
    readonly Action _tick;
    readonly Action<Product> _collect;
    readonly Action _watch;

    // Its own draws: a hint must not shift the game's seeded random sequence (replays, autoplay).
    readonly Random _random = new(4242);

    public bool noRecommend;
    public float time;

    public ProductRecommend()
    {
        _tick = timeTick;
        _collect = collect;
        _watch = watchInput;
        GBattle.gTimer?.addTick(_tick, 1f, "ProductRecommend");
        GBattle.gTimer?.addUpdate(_watch, "ProductRecommend input");
    }

    public void timeTick()
    {
        time += 1;
        if (!BaseLayer.IsLayer(MainLayerTypes.Battle) || time < RecommendTime) return;
        time = 0;
        recommend();
    }

    public void resetTime() => time = 0;

    void watchInput()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(1) || Input.anyKeyDown || Input.mouseScrollDelta != Vector2.Zero) onInput();
    }

    public void resetState() => noRecommend = false;

    /// <summary>Any press or key: the player is not idle; a shown hint stops.</summary>
    public void onInput()
    {
        time = 0;
        if (recommendProductsDic.Count > 0) stopAll();
    }

    public void clearRecommend(int entityId)
    {
        if (recommendProductsDic.ContainsKey(entityId)) stopAll();
    }

    void stopAll()
    {
        foreach (Product p in recommendProductsDic.Values)
            if (p != null && p.view != null && !p.view.IsDestroyed) p.view.unBreathe(true);
        recommendProductsDic.Clear();
    }

    public void recommend()
    {
        if (recommendProductsDic.Count > 0 || noRecommend || GBattle.productManager == null) return;
        foreach (List<Product> list in randomLibs.Values) list.Clear();
        randomKeys.Clear();
        metIds.Clear();
        GBattle.productManager.forEach(_collect);
        foreach (int id in metIds)
        {
            List<Product> list = randomLibs[id];
            if (list.Count < 2) continue;
            foreach (Product p in list)
                if (p.data.state == ProductState.Open) { randomKeys.Add(id); break; }
        }
        if (randomKeys.Count == 0)
        {
            noRecommend = true;
            return;
        }
        List<Product> items = randomLibs[randomKeys[_random.Next(randomKeys.Count)]];
        tmpList.Clear();
        tmpCobwebs.Clear();
        foreach (Product p in items) (p.data.state == ProductState.Cobweb ? tmpCobwebs : tmpList).Add(p);
        Product first, second;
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
        hint(first);
        hint(second);
    }

    void hint(Product p)
    {
        p.view.recommend();
        recommendProductsDic[p.entityId] = p;
    }

    void collect(Product p)
    {
        if (p.isDestroyed || p.data.state is not (ProductState.Open or ProductState.Cobweb)) return;
        if (p.data.pState != ProductPutState.Map || p.tile == null) return;
        if (!string.IsNullOrEmpty(p.cfg.creatorIDs)) return;
        if (BattleUtils.getMergeId(p.cfg) == 0 || GBattle.orders.isOrderProducts(p.data.id)) return;
        int id = p.data.id;
        if (!randomLibs.TryGetValue(id, out List<Product> list)) randomLibs[id] = list = new List<Product>(4);
        if (list.Count == 0) metIds.Add(id);
        list.Add(p);
    }

    public void destroy()
    {
        GBattle.gTimer?.removeTick(_tick);
        GBattle.gTimer?.removeUpdate(_watch);
        stopAll();
    }
}
