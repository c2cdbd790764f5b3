using System.Collections;
using Engine;
using Game.Board;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>The board's own screens (hints, the detail strip, merge info and chart) and the home side.</summary>
public static partial class GalleryScreens
{
    static IEnumerable<GalleryScreen> boardScreens() => new[]
    {
        screen("board-hint", "A merge hint: after 3 idle seconds one pair pulses", null, boardHint, hinting),
        screen("detail-sell", "The detail strip: an item sells for gold", null, () => detail(() => GallerySave.at(4, 1)), () => detailShows(d => d.sellShow)),
        screen("detail-speedup", "The detail strip: a refilling generator speeds up for gems", null,
            () => detail(() => GallerySave.putEmptyGenerator(1102, 4, 3, 20)), () => detailShows(d => d.speedShow)),
        screen("detail-bubble", "The detail strip: a bubble opens for gems before its countdown ends", null,
            () => detail(() => GallerySave.put(1005, 5, 3, ProductState.Bubble)), () => detailShows(d => d.unlockShow)),
        screen("detail-box", "The detail strip: a crate starts unlocking", null,
            () => detail(() => GallerySave.put(7001, 5, 2)), () => detailShows(d => d.unlockBoxShow)),
        screen("merge-info", "Merge info of a generator: its line and what it makes", null, mergeInfo, top<MergeInfo>),
        screen("merge-chart", "The merge chart, a tab per kind of line", null, mergeChart, top<MergeGraph>),
    };

    static IEnumerable<GalleryScreen> homeScreens() => new[]
    {
        screen("home", "The home screen on the site being restored", null, home, atHome),
        screen("restoration", "Restoration: a bought step is built on the site", null, restoration, atHome),
        screen("areas", "The areas: restored, being restored, locked", null, () => fromHome(() => GUIManager.addPop<AreasPanel>()), top<AreasPanel>),
        screen("tasks", "The current site's tasks with their prices", null, () => fromHome(() => GUIManager.addPop<AreasTaskPanel>()), top<AreasTaskPanel>),
        screen("settings", "Settings: sound, music, text size, quit", null, () => fromHome(() => GUIManager.addPop<SettingPanel>()), top<SettingPanel>),
    };

    static IEnumerator boardHint()
    {
        GallerySave.midGame();
        yield return new WaitUntil(hinting);
        // Into the pulse, not its first frame.
        yield return settle(0.5f);
    }

    static bool hinting() => GBattle.productRecommend != null && GBattle.productRecommend.recommendProductsDic.Count > 0;

    static IEnumerator detail(Func<Product> lay)
    {
        GallerySave.midGame();
        Product p = lay();
        yield return settle(0.4f);
        if (p != null) GBattle.mapManager.addChooseProduct(p);
        yield return settle();
    }

    static bool detailShows(Func<ViewProductDetail, bool> action) =>
        ViewProductDetail.ins && ViewProductDetail.ins.content.activeSelf && action(ViewProductDetail.ins);

    static IEnumerator mergeInfo()
    {
        GallerySave.midGame();
        GallerySave.select(4, 3);
        MergeInfo.open(GallerySave.at(4, 3).data.id);
        yield return settle();
    }

    static IEnumerator mergeChart()
    {
        GallerySave.midGame();
        GallerySave.select(4, 1);
        MergeGraph.open();
        yield return settle();
    }

    static bool atHome() => BaseLayer.IsLayer(MainLayerTypes.Home) && GUIManager.popIsEmpty();

    /// <summary>Leaves the board the way its back button does.</summary>
    static IEnumerator goHome()
    {
        GallerySave.midGame();
        GBattle.eevent?.Execute(EEventName.bt_Exit);
        yield return new WaitUntil(() => BaseLayer.IsLayer(MainLayerTypes.Home));
        yield return settle();
    }

    static IEnumerator home()
    {
        yield return goHome();
    }

    static IEnumerator fromHome(Action open)
    {
        yield return goHome();
        open();
        yield return settle();
    }

    /// <summary>The next step bought on the home screen, caught while its piece is being built.</summary>
    static IEnumerator restoration()
    {
        yield return goHome();
        // The step's stars must not fill the level: its dialog would cover the site.
        DB.User.setItem(MyItemType.Star, 0, "gallery");
        List<AncientStepData> steps = RestorationBuild.openSteps();
        if (steps.Count > 0) RestorationBuild.buyStep(steps[0]);
        yield return settle(0.7f);
    }
}
