/*
 * Builds the fixed list of gallery screens once and finds them by exact name. Each entry joins an
 * optional Prepare, which changes the records before the board is built from them, an Open
 * coroutine that lays out the board, brings up the screen and waits, and a Shows test that reads
 * live UI state once Open has settled. The list holds only delegates, so building it touches no
 * game state. Prepare and Open share the static records, so an opening such as LevelUp depends on
 * what its Prepare left there.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.Orders;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>The screens <c>--open</c> knows, in gallery order, each with its caption and its opening.</summary>
public static partial class GalleryScreens
{
    /// <summary>Time for a pop-up's entrance to finish.</summary>
    const float PopSeconds = 1.2f;

    /// <summary>
    /// Filled during type initialization. Initializer order across the parts of a partial class is
    /// not defined, so the methods Ordered calls must not read other static fields; PopSeconds is a
    /// const and unaffected.
    /// </summary>
    static readonly List<GalleryScreen> _all = Ordered();

    static List<GalleryScreen> Ordered()
    {
        var list = new List<GalleryScreen> { Screen("board", "A mid-game board", null, BoardOnly, OnBoardAlone) };
        list.AddRange(BoardScreens());
        list.AddRange(LoopScreens());
        list.AddRange(HomeScreens());
        return list;
    }

    static IEnumerable<GalleryScreen> LoopScreens() => new[]
    {
        Screen("orders", "The order row: cards of one, two and three items with their rewards, and the desk", ThreeOrders, BoardOnly, OnBoardAlone),
        Screen("large-text", "The large text size: order cards, level tags, the detail strip", LargeText, LargeTextBoard, OnBoardAlone),
        Screen("bag", "The bag with parked items", null, Bag, Top<Bag>),
        Screen("store-items", "The store: today's items, with the desk and the bar above it", DeskRewards, () => OpenStore(StoreType.Product), () => StoreTab(StoreType.Product)),
        Screen("store-energy", "The store: energy", null, () => OpenStore(StoreType.Energy), () => StoreTab(StoreType.Energy)),
        Screen("store-gems", "The store: gem packs", null, () => OpenStore(StoreType.Money), () => StoreTab(StoreType.Money)),
        Screen("purchase", "Buying a gem pack: a confirmation that says no money is charged", null, Purchase, Top<PurchaseSheet>),
        Screen("level-up", "Level up", LevelUpDue, LevelUp, () => PlayerLevelUp.Ins),
        Screen("energy-store", "The energy store", null, EnergyStore, Top<StoreEnergy>),
        Screen("lesson-level-up", "The level-up lesson: its box clear of the dialog's star and level", LevelUpLesson, LevelUp, LessonShown),
    };

    public static IReadOnlyList<GalleryScreen> All => _all;

    public static IEnumerable<string> Names => _all.Select(s => s.Name);

    /// <summary>
    /// The match is ordinal, so "Bag" does not find "bag"; on false the out value is null.
    /// </summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out GalleryScreen? screen)
    {
        screen = _all.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));
        return screen != null;
    }

    static GalleryScreen Screen(string name, string caption, Action? prepare, Func<IEnumerator> open, Func<bool> shows) =>
        new() { Name = name, Caption = caption, Prepare = prepare, Open = open, Shows = shows };

    /// <summary>
    /// Only the last layer counts, so a pop-up covered by another gives false. The count test keeps
    /// [^1] from throwing on an empty list.
    /// </summary>
    static bool Top<T>() where T : BasePop => Gui.PopLayers.Count > 0 && Gui.PopLayers[^1] is T;

    static bool OnBoardAlone() => BaseLayer.IsLayer(MainLayerTypes.Battle) && Gui.PopIsEmpty();

    static bool StoreTab(StoreType tab) => Store.Ins && Store.Ins.ShownType == tab;

    static IEnumerator Settle(float seconds = PopSeconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    static IEnumerator BoardOnly()
    {
        GallerySave.MidGame();
        yield return Settle();
    }

    static IEnumerator Bag()
    {
        GallerySave.MidGame();
        GallerySave.PutInBag(1005);
        GallerySave.PutInBag(2003);
        GallerySave.PutInBag(3101);
        // The parked items get half a second before the bag opens over them.
        yield return Settle(0.5f);
        Gui.AddPop<Bag>();
        yield return Settle();
    }

    static IEnumerator OpenStore(StoreType tab)
    {
        GallerySave.MidGame();
        // Set before the store is added; StoreTab later compares ShownType with this same tab.
        Store.StartType = tab;
        Gui.AddPop<Store>();
        yield return Settle();
    }

    /// <summary>Scripted orders of one, two and three items, each paying an item, and two rewards waiting on the desk.</summary>
    static void ThreeOrders()
    {
        BoardRecord? battle = Records.Battle;
        if (battle == null) return;
        battle.Orders.Clear();
        var rows = new List<OrderData>();
        foreach (int id in new[] { 8, 21, 28 })
        {
            OrderRow? row = Tables.Orders.Find(r => r.Id == id);
            // An id missing from the table is skipped, leaving a shorter order row instead of
            // failing.
            if (row == null) continue;
            rows.Add(new OrderData { Id = row.Id, RoleId = row.RoleId, RoleLv = row.RoleLv, RewardId = row.RewardID, Products = Utils.StrSplit2Int(row.Products, '|') });
        }
        battle.Day = 12;
        battle.AddDayOrders(OrderUtils.SetOrderReward(rows));
        DeskRewards();
    }

    static void LargeText()
    {
        ThreeOrders();
        DesktopKeys.SetLargeText(true);
    }

    static IEnumerator LargeTextBoard()
    {
        GallerySave.MidGame();
        // Must follow MidGame, which puts a stocked 1102 on this same tile; the empty one replaces
        // it.
        GallerySave.PutEmptyGenerator(1102, 4, 3, 20);
        yield return Settle(0.4f);
        GallerySave.Select(6, 3);
        yield return Settle();
    }

    /// <summary>Two rewards waiting on the desk.</summary>
    static void DeskRewards()
    {
        Records.Battle?.AddDeskCache(6201);
        Records.Battle?.AddDeskCache(1002);
    }

    static IEnumerator Purchase()
    {
        // Runs the whole store opening first, its 1.2 second wait included, so the sheet lands
        // above the store. With no pack of ShowType 1 the store stays on top and
        // Top<PurchaseSheet> is false.
        yield return OpenStore(StoreType.Money);
        StoreRow? pack = Tables.StoreOffers.Values.FirstOrDefault(s => s.ShowType == 1);
        if (pack != null) PurchaseSheet.Open(pack, null);
        yield return Settle();
    }

    static void LevelUpLesson()
    {
        LevelUpDue();
        // GallerySave.Player marks every lesson type finished, so this removal only lasts if it
        // runs after Player.
        Records.User.FinishTeachers.Remove((int)LessonType.Special_LevelUp);
    }

    // The dialog with its lesson on it (tests of the screens run without lessons).
    static bool LessonShown() => PlayerLevelUp.Ins
        && (!Tutorial.TutorialLink.Enabled || Tutorial.TutorialPanel.Ins && Tutorial.TutorialPanel.Ins.Content.gameObject.activeSelf);

        /// <summary>
        /// Player grants half this count, so the dialog is not yet due: for a level asking 100
        /// stars, 50 there and 100 here.
        /// </summary>
        static void LevelUpDue() => Records.User.SetItem(Goods.Star, GallerySave.StarsFor(Records.User.Level), "gallery");

    /// <summary>The heads-up bar pops the dialog itself once the stars reach the level's count.</summary>
    static IEnumerator LevelUp()
    {
        GallerySave.MidGame();
        // Has no time limit, so it relies on LevelUpDue having filled the stars in Prepare.
        yield return new WaitUntil(() => PlayerLevelUp.Ins);
        yield return Settle();
        // A lesson panel over the dialog gets 0.6 seconds more, 1.8 in all.
        if (Tutorial.TutorialPanel.Ins) yield return Settle(0.6f);
    }

    static IEnumerator EnergyStore()
    {
        GallerySave.MidGame();
        Gui.AddPop<StoreEnergy>();
        yield return Settle();
    }
}
