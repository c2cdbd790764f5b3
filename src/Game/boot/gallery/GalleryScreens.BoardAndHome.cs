using System.Collections;
using Engine.Core;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.Shell;
using Game.UI;

namespace Game.Boot;

/// <summary>The board's own screens (hints, the detail strip, merge info and chart) and the home side.</summary>
public static partial class GalleryScreens
{
    static IEnumerable<GalleryScreen> BoardScreens() => new[]
    {
        Screen("board-hint", "A merge hint: after 3 idle seconds one pair pulses", null, BoardHint, Hinting),
        Screen("detail-sell", "The detail strip: an item sells for gold", null, () => Detail(() => GallerySave.At(4, 1)), () => DetailShows(d => d.SellShow)),
        Screen("detail-speedup", "The detail strip: a refilling generator speeds up for gems", null,
            () => Detail(() => GallerySave.PutEmptyGenerator(1102, 4, 3, 20)), () => DetailShows(d => d.SpeedShow)),
        Screen("detail-bubble", "The detail strip: a bubble opens for gems before its countdown ends", null,
            () => Detail(() => GallerySave.Put(1005, 5, 3, ItemState.Bubble)), () => DetailShows(d => d.UnlockShow)),
        Screen("detail-box", "The detail strip: a crate starts unlocking", null,
            () => Detail(() => GallerySave.Put(7001, 5, 2)), () => DetailShows(d => d.UnlockBoxShow)),
        Screen("board-timers", "Time left and stock: a crate unlocking, generators with their shelves' stock, one refilling", null, BoardTimers, OnBoardAlone),
        Screen("merge-info", "Merge info of a generator: its line and what it makes", null, OpenMergeInfo, Top<MergeInfo>),
        Screen("merge-chart", "The merge chart, a tab per kind of line", null, MergeChart, Top<MergeGraph>),
    };

    static IEnumerable<GalleryScreen> HomeScreens() => new[]
    {
        Screen("home", "The home screen on the site being restored", null, Home, AtHome),
        Screen("restoration", "Restoration: a bought step is built on the site", null, Restoration, AtHome),
        Screen("home-built", "The home screen on a site one step from done", null, () => HomeAfter(keepOpen: 1), AtHome),
        Screen("home-new-site", "The home screen on a new site, nothing built yet", null, () => HomeAfter(keepOpen: 0), AtHome),
        Screen("home-review", "A restored site viewed again from the areas", null, HomeReview, AtHome),
        Screen("areas", "The areas: restored, being restored, locked", null, () => FromHome(() => Gui.AddPop<AreasPanel>()), Top<AreasPanel>),
        Screen("tasks", "The current site's tasks with their prices", null, () => FromHome(() => Gui.AddPop<AreasTaskPanel>()), Top<AreasTaskPanel>),
        Screen("settings", "Settings: sound, music, text size, cloud save, quit", null, () => FromHome(() => Gui.AddPop<SettingPanel>()), Top<SettingPanel>),
        Screen("cloud-signin", "Cloud save: signing in (the password shows dots)", null, CloudSignIn, Top<CloudSignInPanel>),
        Screen("cloud-choice", "Cloud save: this computer and the cloud both have progress", null, CloudChoice, Top<CloudChoicePanel>),
    };

    /// <summary>The sign-in dialog over the settings, filled in as a player types (no request is made).</summary>
    static IEnumerator CloudSignIn()
    {
        // The address the dialog names; this run's settings only, nothing is written.
        GameSettings.Current.SyncUrl = "http://127.0.0.1:8080/sync/";
        yield return FromHome(() => Gui.AddPop<SettingPanel>());
        CloudSignInPanel? pop = CloudSignInPanel.Open();
        yield return Settle(0.4f);
        if (!pop) yield break;
        pop.NameField.Value = "alice";
        pop.PasswordField.Value = "correct horse";
        pop.PasswordField.Focus();
        yield return Settle();
    }

    /// <summary>The question of which progress to keep, over the board: this save against a cloud copy further on.</summary>
    static IEnumerator CloudChoice()
    {
        GallerySave.MidGame();
        yield return Settle(0.4f);
        CloudProgress here = CloudProgress.OfLocal();
        int nextSite = here.SiteId + 1;
        var cloud = new CloudProgress
        {
            Level = here.Level + 2,
            SiteId = nextSite,
            SiteName = Game.Config.Tables.Sites.TryGetValue(nextSite, out Game.Config.SiteRow? row) ? row.Name : "Site " + nextSite,
            SitePercent = 40,
            Gold = here.Gold + 1240,
            HasProgress = true,
        };
        Gui.AddPop<CloudChoicePanel>()?.Show(here, cloud);
        yield return Settle();
    }

    static IEnumerator BoardHint()
    {
        GallerySave.MidGame();
        yield return new WaitUntil(Hinting);
        // Into the pulse, not its first frame.
        yield return Settle(0.5f);
    }

    static bool Hinting() => MergeBoard.ProductRecommend != null && MergeBoard.ProductRecommend.RecommendProductsDic.Count > 0;

    static IEnumerator Detail(Func<Item?> lay)
    {
        GallerySave.MidGame();
        Item? p = lay();
        yield return Settle(0.4f);
        if (p != null) MergeBoard.MapManager.AddChooseProduct(p);
        yield return Settle();
    }

    static bool DetailShows(Func<ItemDetailStrip, bool> action) =>
        ItemDetailStrip.Ins && ItemDetailStrip.Ins.Content.activeSelf && action(ItemDetailStrip.Ins);

    static IEnumerator BoardTimers()
    {
        GallerySave.MidGame();
        GallerySave.PutEmptyGenerator(1102, 4, 3, 20);
        Item? crate = GallerySave.Put(7002, 5, 2);
        if (crate?.Creators != null && crate.Creators.Length > 0) crate.Creators[0].BoxUnlock();
        yield return Settle(1.5f);
    }

    static IEnumerator OpenMergeInfo()
    {
        GallerySave.MidGame();
        GallerySave.Select(4, 3);
        if (GallerySave.At(4, 3) is Item generator) MergeInfo.Open(generator.Data.Id);
        yield return Settle();
    }

    static IEnumerator MergeChart()
    {
        GallerySave.MidGame();
        GallerySave.Select(4, 1);
        MergeGraph.Open();
        yield return Settle();
    }

    static bool AtHome() => BaseLayer.IsLayer(MainLayerTypes.Home) && Gui.PopIsEmpty();

    /// <summary>Leaves the board the way its back button does.</summary>
    static IEnumerator GoHome()
    {
        GallerySave.MidGame();
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
        yield return new WaitUntil(() => BaseLayer.IsLayer(MainLayerTypes.Home));
        yield return Settle();
    }

    static IEnumerator Home()
    {
        yield return GoHome();
    }

    /// <summary>The home screen once the current site's steps are bought, all but <paramref name="keepOpen"/> of them.</summary>
    static IEnumerator HomeAfter(int keepOpen)
    {
        GallerySave.MidGame();
        int site = Records.Ancient.CurAncientId;
        int left = Tables.SiteSteps.Count(r => r.AncientId == site) - (Records.Ancient.GetAncientData(site)?.FinishSteps.Count ?? 0);
        // Bought before the home screen exists, so it opens on the result rather than on the animation.
        for (int i = 0; i < left - keepOpen; i++)
        {
            List<SiteStepData> open = RestorationBuild.OpenSteps();
            if (open.Count == 0) break;
            Records.User.SetItem(Goods.Gold, SiteRules.GetStepCfg(open[0].AncientId, open[0].Step)?.CostGold ?? 0, "gallery");
            // The steps' stars must not fill the level: its dialog would cover the site.
            Records.User.SetItem(Goods.Star, 0, "gallery");
            RestorationBuild.BuyStep(open[0]);
        }
        Records.User.SetItem(Goods.Gold, GallerySave.Gold, "gallery");
        Records.User.SetItem(Goods.Star, 0, "gallery");
        MergeBoard.Eevent?.Execute(EventName.bt_Exit);
        yield return new WaitUntil(() => BaseLayer.IsLayer(MainLayerTypes.Home));
        yield return Settle();
    }

    /// <summary>The first site, restored, opened again the way the areas' view button does; its steps replay.</summary>
    static IEnumerator HomeReview()
    {
        yield return GoHome();
        SiteScreen.ShowOneAncient(1);
        yield return Settle(SiteView.ReviewGap * 6 + SiteView.GrowTime + 0.5f);
    }

    static IEnumerator FromHome(Action open)
    {
        yield return GoHome();
        open();
        yield return Settle();
    }

    /// <summary>The next step bought on the home screen, caught while its piece is being built.</summary>
    static IEnumerator Restoration()
    {
        yield return GoHome();
        // The step's stars must not fill the level: its dialog would cover the site.
        Records.User.SetItem(Goods.Star, 0, "gallery");
        List<SiteStepData> steps = RestorationBuild.OpenSteps();
        if (steps.Count > 0) RestorationBuild.BuyStep(steps[0]);
        yield return Settle(0.7f);
    }
}
