using Engine;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;

namespace Game.Boot;

/// <summary>
/// The prepared save behind the gallery: a player in mid-game (past the bag's and the store's levels,
/// lessons done, a wallet to spend) and helpers that lay items on the board through the board's own
/// registry, so what is shown is what the game would save and load.
/// </summary>
public static class GallerySave
{
    public const int Level = 7;
    public const int Gold = 1850;
    public const int Gems = 320;

    /// <summary>Records before the board builds: level, wallet, bag slots, lessons.</summary>
    public static void player()
    {
        User user = DB.User;
        if (user == null) return;
        user.Level = Math.Max(Level, cf_const.storeOpenLevel);
        user.setItem(MyItemType.Gold, Gold, "gallery");
        user.setItem(MyItemType.Gems, Gems, "gallery");
        user.setItem(MyItemType.Energy, 86, "gallery");
        user.setItem(MyItemType.Star, starsFor(user.level) / 2, "gallery");
        if (DB.Battle != null) DB.Battle.BagSlot = Math.Max(DB.Battle.bagSlot, 5);
        skipLessons(user);
        restore(SitesRestored, StepsIntoSite);
        // The steps were paid for and earned stars; the wallet is the prepared one again.
        user.setItem(MyItemType.Gold, Gold, "gallery");
        user.setItem(MyItemType.Star, starsFor(user.level) / 2, "gallery");
    }

    public const int SitesRestored = 1;
    public const int StepsIntoSite = 2;

    /// <summary>Buys restoration steps the way the task list does: every step of the first sites, then a few of the next.</summary>
    static void restore(int sites, int steps)
    {
        if (DB.Ancient == null) return;
        int bought = 0;
        // Bounded: a table without steps must not spin.
        for (int guard = 0; guard < 500; guard++)
        {
            AncientData site = DB.Ancient.getNewestAncientData();
            if (site == null || site.ancientId > sites + 1 || site.ancientId == sites + 1 && bought >= steps) return;
            List<AncientStepData> open = RestorationBuild.openSteps();
            if (open.Count == 0) return;
            var row = AncientUtils.getStepCfg(open[0].ancientId, open[0].step);
            if (row != null) DB.User.setItem(MyItemType.Gold, row.costGold, "gallery");
            if (!RestorationBuild.buyStep(open[0])) return;
            if (open[0].ancientId == sites + 1) bought++;
        }
    }

    /// <summary>Stars the current level asks for (the level-up dialog is due at this count).</summary>
    public static int starsFor(int level) => DataCfg.cfbt_levelExps.TryGetValue(level, out cfbt_levelExp row) ? row.exp : 0;

    /// <summary>Every lesson counts as seen: the gallery shows screens, not the tutorial's dimming over them.</summary>
    static void skipLessons(User user)
    {
        int last = 0;
        foreach (cf_teacher row in DataCfg.cf_teachers.Values)
        {
            last = Math.Max(last, row.id);
            if (!user.finishTeachers.Contains(row.type)) user.FinishTeachers.Add(row.type);
        }
        user.TeacherId = last + 1;
    }

    public static MapTile tile(int row, int col) => GBattle.mapManager.tiles[row][col];

    public static Product at(int row, int col) => tile(row, col).product;

    /// <summary>Puts an item on a tile, taking whatever lay there away first.</summary>
    public static Product put(int id, int row, int col, ProductState state = ProductState.Open)
    {
        clear(row, col);
        return GBattle.productManager.createOriginalProduct(id, tile(row, col), state, ProductPutState.Map, 0, true, false);
    }

    /// <summary>A generator whose shelf is empty, <paramref name="secondsIn"/> into refilling.</summary>
    public static Product putEmptyGenerator(int id, int row, int col, float secondsIn)
    {
        clear(row, col);
        ProductCreatorData[] creators = BattleUtils.getProductCreatorData(id);
        if (creators != null)
            foreach (ProductCreatorData pc in creators)
            {
                pc.shopCount = 0;
                pc.storeCount = 0;
                pc.runTimes = secondsIn;
            }
        var data = new ProductData { id = id, state = ProductState.Open, pState = ProductPutState.Map, row = row, col = col, pcDatas = creators };
        Product p = GBattle.productManager.create(data, tile(row, col));
        GBattleDataSave.willSaveData();
        return p;
    }

    /// <summary>An item parked in the bag.</summary>
    public static Product putInBag(int id) =>
        GBattle.productManager.createOriginalProduct(id, null, ProductState.Open, ProductPutState.Bag, 0, true, false);

    public static void clear(int row, int col)
    {
        Product old = at(row, col);
        if (old != null) old.destroy();
    }

    /// <summary>Selects the item on a tile as a first tap does (the detail strip follows the selection).</summary>
    public static Product select(int row, int col)
    {
        Product p = at(row, col);
        if (p != null) GBattle.mapManager.addChooseProduct(p);
        return p;
    }

    /// <summary>
    /// The mid-game board: the start layout at the prepared level (its low boxes already opened to
    /// cobwebs) with a few climbed lines, generators of three lines and a coin to collect.
    /// </summary>
    public static void midGame()
    {
        put(1102, 4, 3);   // a garden shed where the seed pot stood
        put(2102, 6, 3);
        put(3101, 5, 5);
        put(1003, 3, 2);
        put(1004, 4, 1);
        put(2003, 3, 4);
        put(2004, 5, 1);
        put(3002, 4, 5);
        put(1002, 6, 1);
        put(2002, 7, 5);
        put(6002, 3, 6);
    }
}
