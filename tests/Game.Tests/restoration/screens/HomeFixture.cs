using System.Globalization;
using Engine.Core;
using Engine.EventSystems;
using Game.Board;
using Game.Config;
using Game.Data;
using Game.Model;
using Game.Restoration;
using Game.UI;

namespace Game.Tests.restoration.screens;

/// <summary>A booted game on the home layer with a small chain of sites, and a pointer to tap with.</summary>
sealed class HomeFixture : IDisposable
{
    public readonly GameTestHost Game;
    public readonly PointerDriver Pointer;
    public LayerHome Home;

    // Site 1: group 1 = steps 1 (ruin + pieces), 2 (→ group 2); group 2 = step 3 (last). Site 2: one step.
    public HomeFixture(int gold = 0, bool open = true)
    {
        Game = GameTestHost.Boot();
        Pointer = new PointerDriver(Game.Host);
        Tables.Sites.Clear();
        Tables.Sites[1] = new SiteRow { Id = 1, AncientId = 1, MaxGroup = 2, Name = "Market Fountain" };
        Tables.Sites[2] = new SiteRow { Id = 2, AncientId = 2, MaxGroup = 1, Name = "Old Farmhouse" };
        Tables.SiteSteps.Clear();
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 1, Group = 1, NextGroup = 2, Exp = 10, CostGold = 100, Percent = 40, Name = "Clear the Rubble" });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 2, Group = 1, NextGroup = 2, Exp = 10, CostGold = 80, Percent = 30, Name = "Fix the Basin" });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 1, Step = 3, Group = 2, NextGroup = 0, Exp = 20, CostGold = 300, Percent = 30, Name = "Raise the Column" });
        Tables.SiteSteps.Add(new SiteStepRow { AncientId = 2, Step = 1, Group = 1, NextGroup = 0, Exp = 5, CostGold = 50, Percent = 100, Name = "Mend the Fence" });
        Records.Ancient.AncientData.Clear();
        Records.Ancient.CurAncientId = 1;
        SiteRules.Reset();
        Records.Ancient.GetNewestAncientData();
        Records.User.SetItem(Goods.Gold, gold);
        if (open) openHome();
    }

    public LayerHome openHome()
    {
        // The way a player gets there: the board's back button hides the board and opens home.
        if (MergeBoard.RootTrans && MergeBoard.RootTrans.gameObject.activeInHierarchy) MergeBoard.Exit(null);
        else Gui.ChangeLayer<LayerHome>(false);
        Game.Frames(3);
        Home = LayerHome.Instance;
        return Home;
    }

    public SiteData Site(int id) => Records.Ancient.AncientData[SiteRecord.FormatKey(id)];

    public SiteStepData Open(int id, int step) => Site(id).OpenSteps.Single(s => s.Step == step);

    public void Tap(Component c) => Pointer.Tap(c.transform as RectTransform);

    /// <summary>The step's node in the shown site picture.</summary>
    public Transform StepNode(int step) => SitePanel.Self.Ancient.ResTrans.Find(step.ToString(CultureInfo.InvariantCulture));

    public T Pop<T>() where T : BasePop => Gui.PopLayers.OfType<T>().LastOrDefault(p => p && !p.IsClosed);

    public void Dispose() => Game.Dispose();
}
