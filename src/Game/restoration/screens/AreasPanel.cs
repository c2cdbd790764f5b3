using Engine;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.UI;

namespace Game.Restoration;

/// <summary>The areas overview: every site of the chain, scrolled to the one being restored.</summary>
public class AreasPanel : BasePop
{
    public static AreasPanel ins;

    public MyButton closeBtn;
    public AreasListScroll _areasListScroll;

    public override void setup()
    {
        ins = this;
        closeBtn.onClick.RemoveAllListeners();
        closeBtn.onClick.AddListener(close);
        // Every site gets its stored data now, not only the cards scrolled into view.
        foreach (int id in DataCfg.cf_ancientss.Keys) DB.Ancient.getAncientData(id);
        _areasListScroll.Show(DataCfg.cf_ancientss.Keys, ScrollCellType.Areas);
        _areasListScroll.ScrollItemWithLevel(DB.Ancient.curAncientId);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    [Template("Prefabs/AreasPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AreasPanel), null);
        var pop = root.AddComponent<AreasPanel>();
        var size = new Vector2(960, 1480);
        LoopUi.Panel(root, size, "Areas", out RectTransform image);
        pop.closeBtn = LoopUi.CloseButton(image);
        var scroll = AreasListScroll.build(image, new Vector2(0, -40), new Vector2(880, 1300));
        var list = scroll.gameObject.AddComponent<Engine.UI.RecycleListView>();
        list.padding = new Engine.UI.RectOffset(0, 0, 16, 16);
        var areas = scroll.gameObject.AddComponent<AreasListScroll>();
        areas.scroll = scroll;
        areas.list = list;
        areas.cell = AreasItem.build;
        pop._areasListScroll = areas;
        return root;
    }
}
