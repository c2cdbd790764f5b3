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
    public static void Player()
    {
        UserRecord user = Records.User;
        if (user == null) return;
        user.Level = Math.Max(Level, Constants.StoreOpenLevel);
        user.SetItem(Goods.Gold, Gold, "gallery");
        user.SetItem(Goods.Gems, Gems, "gallery");
        user.SetItem(Goods.Energy, 86, "gallery");
        user.SetItem(Goods.Star, StarsFor(user.Level) / 2, "gallery");
        if (Records.Battle != null) Records.Battle.BagSlot = Math.Max(Records.Battle.BagSlot, 5);
        SkipLessons(user);
        Restore(SitesRestored, StepsIntoSite);
        // The steps were paid for and earned stars; the wallet is the prepared one again.
        user.SetItem(Goods.Gold, Gold, "gallery");
        user.SetItem(Goods.Star, StarsFor(user.Level) / 2, "gallery");
    }

    public const int SitesRestored = 1;
    public const int StepsIntoSite = 2;

    /// <summary>Buys restoration steps the way the task list does: every step of the first sites, then a few of the next.</summary>
    static void Restore(int sites, int steps)
    {
        if (Records.Ancient == null) return;
        int bought = 0;
        // Bounded: a table without steps must not spin.
        for (int guard = 0; guard < 500; guard++)
        {
            SiteData? site = Records.Ancient.GetNewestAncientData();
            if (site == null || site.AncientId > sites + 1 || site.AncientId == sites + 1 && bought >= steps) return;
            List<SiteStepData> open = RestorationBuild.OpenSteps();
            if (open.Count == 0) return;
            var row = SiteRules.GetStepCfg(open[0].AncientId, open[0].Step);
            if (row != null) Records.User.SetItem(Goods.Gold, row.CostGold, "gallery");
            if (!RestorationBuild.BuyStep(open[0])) return;
            if (open[0].AncientId == sites + 1) bought++;
        }
    }

    /// <summary>Stars the current level asks for (the level-up dialog is due at this count).</summary>
    public static int StarsFor(int level) => Tables.LevelExps.TryGetValue(level, out LevelExpRow? row) ? row.Exp : 0;

    /// <summary>Every lesson counts as seen: the gallery shows screens, not the tutorial's dimming over them.</summary>
    static void SkipLessons(UserRecord user)
    {
        int last = 0;
        foreach (LessonRow row in Tables.Lessons.Values)
        {
            last = Math.Max(last, row.Id);
            if (!user.FinishTeachers.Contains(row.Type)) user.FinishTeachers.Add(row.Type);
        }
        user.TeacherId = last + 1;
    }

    public static Tile Tile(int row, int col) => MergeBoard.MapManager.Tiles[row][col];

    public static Item? At(int row, int col) => Tile(row, col).Product;

    /// <summary>Puts an item on a tile, taking whatever lay there away first.</summary>
    public static Item? Put(int id, int row, int col, ItemState state = ItemState.Open)
    {
        Clear(row, col);
        return MergeBoard.ProductManager.CreateOriginalProduct(id, Tile(row, col), state, ItemPlace.Map, 0, true, false);
    }

    /// <summary>A generator whose shelf is empty, <paramref name="secondsIn"/> into refilling.</summary>
    public static Item? PutEmptyGenerator(int id, int row, int col, float secondsIn)
    {
        Clear(row, col);
        GeneratorData[]? creators = BoardRules.GetProductCreatorData(id);
        if (creators != null)
            foreach (GeneratorData pc in creators)
            {
                pc.ShopCount = 0;
                pc.StoreCount = 0;
                pc.RunTimes = secondsIn;
            }
        var data = new ItemData { Id = id, State = ItemState.Open, PState = ItemPlace.Map, Row = row, Col = col, PcDatas = creators };
        Item? p = MergeBoard.ProductManager.Create(data, Tile(row, col));
        BoardSave.WillSaveData();
        return p;
    }

    /// <summary>An item parked in the bag.</summary>
    public static Item? PutInBag(int id) =>
        MergeBoard.ProductManager.CreateOriginalProduct(id, null, ItemState.Open, ItemPlace.Bag, 0, true, false);

    public static void Clear(int row, int col)
    {
        Item? old = At(row, col);
        if (old != null) old.Remove();
    }

    /// <summary>Selects the item on a tile as a first tap does (the detail strip follows the selection).</summary>
    public static Item? Select(int row, int col)
    {
        Item? p = At(row, col);
        if (p != null) MergeBoard.MapManager.AddChooseProduct(p);
        return p;
    }

    /// <summary>
    /// The mid-game board: the start layout at the prepared level (its low boxes already opened to
    /// cobwebs) with a few climbed lines, generators of three lines and a coin to collect.
    /// </summary>
    public static void MidGame()
    {
        Put(1102, 4, 3);   // a garden shed where the seed pot stood
        Put(2102, 6, 3);
        Put(3101, 5, 5);
        Put(1003, 3, 2);
        Put(1004, 4, 1);
        Put(2003, 3, 4);
        Put(2004, 5, 1);
        Put(3002, 4, 5);
        Put(1002, 6, 1);
        Put(2002, 7, 5);
        Put(6002, 3, 6);
    }
}
