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

    static readonly List<GalleryScreen> _all = ordered();

    static List<GalleryScreen> ordered()
    {
        var list = new List<GalleryScreen> { screen("board", "A mid-game board", null, boardOnly, onBoardAlone) };
        list.AddRange(boardScreens());
        list.AddRange(loopScreens());
        list.AddRange(homeScreens());
        return list;
    }

    static IEnumerable<GalleryScreen> loopScreens() => new[]
    {
        screen("bag", "The bag with parked items", null, bag, top<Bag>),
        screen("store-items", "The store: today's items", null, () => store(StoreType.Product), () => storeTab(StoreType.Product)),
        screen("store-energy", "The store: energy", null, () => store(StoreType.Energy), () => storeTab(StoreType.Energy)),
        screen("store-gems", "The store: gem packs", null, () => store(StoreType.Money), () => storeTab(StoreType.Money)),
        screen("level-up", "Level up", levelUpDue, levelUp, () => PlayerLevelUp.ins),
        screen("energy-store", "The energy store", null, energyStore, top<StoreEnergy>),
    };

    public static IReadOnlyList<GalleryScreen> all => _all;

    public static IEnumerable<string> names => _all.Select(s => s.name);

    public static bool tryGet(string name, out GalleryScreen screen)
    {
        screen = _all.Find(s => string.Equals(s.name, name, StringComparison.Ordinal));
        return screen != null;
    }

    static GalleryScreen screen(string name, string caption, Action prepare, Func<IEnumerator> open, Func<bool> shows) =>
        new() { name = name, caption = caption, prepare = prepare, open = open, shows = shows };

    static bool top<T>() where T : BasePop => GUIManager.popLayers.Count > 0 && GUIManager.popLayers[^1] is T;

    static bool onBoardAlone() => BaseLayer.IsLayer(MainLayerTypes.Battle) && GUIManager.popIsEmpty();

    static bool storeTab(StoreType tab) => Store.ins && Store.ins.shownType == tab;

    static IEnumerator settle(float seconds = PopSeconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    static IEnumerator boardOnly()
    {
        GallerySave.midGame();
        yield return settle();
    }

    static IEnumerator bag()
    {
        GallerySave.midGame();
        GallerySave.putInBag(1005);
        GallerySave.putInBag(2003);
        GallerySave.putInBag(3101);
        yield return settle(0.5f);
        GUIManager.addPop<Bag>();
        yield return settle();
    }

    static IEnumerator store(StoreType tab)
    {
        GallerySave.midGame();
        Store.startType = tab;
        GUIManager.addPop<Store>();
        yield return settle();
    }

    static void levelUpDue() => DB.User.setItem(MyItemType.Star, GallerySave.starsFor(DB.User.level), "gallery");

    /// <summary>The heads-up bar pops the dialog itself once the stars reach the level's count.</summary>
    static IEnumerator levelUp()
    {
        GallerySave.midGame();
        yield return new WaitUntil(() => PlayerLevelUp.ins);
        yield return settle();
    }

    static IEnumerator energyStore()
    {
        GallerySave.midGame();
        GUIManager.addPop<StoreEnergy>();
        yield return settle();
    }
}
