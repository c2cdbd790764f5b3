using System.Collections;
using Engine;
using Game.Board;
using Game.Data;
using Game.Economy;
using Game.Model;
using Game.UI;

namespace Game.Boot;

/// <summary>The screens <c>--open</c> knows, in gallery order, each with its caption and its opening.</summary>
public static partial class GalleryScreens
{
    /// <summary>Time for a pop-up's entrance to finish.</summary>
    const float PopSeconds = 1.2f;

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
        Screen("bag", "The bag with parked items", null, Bag, Top<Bag>),
        Screen("store-items", "The store: today's items", null, () => OpenStore(StoreType.Product), () => StoreTab(StoreType.Product)),
        Screen("store-energy", "The store: energy", null, () => OpenStore(StoreType.Energy), () => StoreTab(StoreType.Energy)),
        Screen("store-gems", "The store: gem packs", null, () => OpenStore(StoreType.Money), () => StoreTab(StoreType.Money)),
        Screen("level-up", "Level up", LevelUpDue, LevelUp, () => PlayerLevelUp.Ins),
        Screen("energy-store", "The energy store", null, EnergyStore, Top<StoreEnergy>),
    };

    public static IReadOnlyList<GalleryScreen> All => _all;

    public static IEnumerable<string> Names => _all.Select(s => s.Name);

    public static bool TryGet(string name, out GalleryScreen screen)
    {
        screen = _all.Find(s => string.Equals(s.Name, name, StringComparison.Ordinal));
        return screen != null;
    }

    static GalleryScreen Screen(string name, string caption, Action prepare, Func<IEnumerator> open, Func<bool> shows) =>
        new() { Name = name, Caption = caption, Prepare = prepare, Open = open, Shows = shows };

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
        yield return Settle(0.5f);
        Gui.AddPop<Bag>();
        yield return Settle();
    }

    static IEnumerator OpenStore(StoreType tab)
    {
        GallerySave.MidGame();
        Store.StartType = tab;
        Gui.AddPop<Store>();
        yield return Settle();
    }

    static void LevelUpDue() => Records.User.SetItem(Goods.Star, GallerySave.StarsFor(Records.User.level), "gallery");

    /// <summary>The heads-up bar pops the dialog itself once the stars reach the level's count.</summary>
    static IEnumerator LevelUp()
    {
        GallerySave.MidGame();
        yield return new WaitUntil(() => PlayerLevelUp.Ins);
        yield return Settle();
    }

    static IEnumerator EnergyStore()
    {
        GallerySave.MidGame();
        Gui.AddPop<StoreEnergy>();
        yield return Settle();
    }
}
