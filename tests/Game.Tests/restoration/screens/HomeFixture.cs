using Game.Board;
using Engine;
using Engine.EventSystems;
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
        DataCfg.cf_ancientss.Clear();
        DataCfg.cf_ancientss[1] = new cf_ancients { id = 1, ancientId = 1, maxGroup = 2, name = "Market Fountain" };
        DataCfg.cf_ancientss[2] = new cf_ancients { id = 2, ancientId = 2, maxGroup = 1, name = "Old Farmhouse" };
        DataCfg.cf_ancient_steps.Clear();
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 1, group = 1, nextGroup = 2, exp = 10, costGold = 100, percent = 40, name = "Clear the Rubble" });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 2, group = 1, nextGroup = 2, exp = 10, costGold = 80, percent = 30, name = "Fix the Basin" });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 1, step = 3, group = 2, nextGroup = 0, exp = 20, costGold = 300, percent = 30, name = "Raise the Column" });
        DataCfg.cf_ancient_steps.Add(new cf_ancient_step { ancientId = 2, step = 1, group = 1, nextGroup = 0, exp = 5, costGold = 50, percent = 100, name = "Mend the Fence" });
        DB.Ancient.ancientData.Clear();
        DB.Ancient.CurAncientId = 1;
        AncientUtils.Reset();
        DB.Ancient.getNewestAncientData();
        DB.User.setItem(MyItemType.Gold, gold);
        if (open) openHome();
    }

    public LayerHome openHome()
    {
        // The way a player gets there: the board's back button hides the board and opens home.
        if (GBattle.rootTrans && GBattle.rootTrans.gameObject.activeInHierarchy) GBattle.exit(null);
        else GUIManager.changeLayer<LayerHome>(false);
        Game.Frames(3);
        Home = LayerHome.instance;
        return Home;
    }

    public AncientData Site(int id) => DB.Ancient.ancientData[Ancient.formatKey(id)];

    public AncientStepData Open(int id, int step) => Site(id).openSteps.Single(s => s.step == step);

    public void Tap(Component c) => Pointer.Tap(c.transform as RectTransform);

    /// <summary>The step's node in the shown site picture.</summary>
    public Transform StepNode(int step) => AncientPanel.self.ancient.resTrans.Find(step.ToString());

    public T Pop<T>() where T : BasePop => GUIManager.popLayers.OfType<T>().LastOrDefault(p => p && !p.isClosed);

    public void Dispose() => Game.Dispose();
}
