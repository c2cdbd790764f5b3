using Engine.Assets;
using Engine.Core;
using Game.Config;
using Game.Data;
using Game.Economy;
using Game.Shell;
using Game.UI;

namespace Game.Restoration;

/// <summary>The areas overview: every site of the chain, scrolled to the one being restored.</summary>
public class AreasPanel : BasePop
{
    public static AreasPanel? Ins { get => GameServices.Get<AreasPanel>(); set => GameServices.Set(value); }

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public GameButton CloseBtn = null!;
    public AreasListScroll AreasListScroll = null!;

    public override void Setup()
    {
        Ins = this;
        CloseBtn.onClick.RemoveAllListeners();
        CloseBtn.onClick.AddListener(Close);
        // Every site gets its stored data now, not only the cards scrolled into view.
        foreach (int id in Tables.Sites.Keys) Records.Ancient.GetAncientData(id);
        AreasListScroll.Show(Tables.Sites.Keys, ScrollCellType.Areas);
        AreasListScroll.ScrollItemWithLevel(Records.Ancient.CurAncientId);
    }

    protected override void OnDestroy()
    {
        if (Ins == this) Ins = null;
    }

    [Template("Prefabs/AreasPanel")]
    static GameObject Build()
    {
        var root = Ui.Stretch(nameof(AreasPanel), null);
        var pop = root.AddComponent<AreasPanel>();
        // Short enough that its ribbon stays clear of the heads-up bar above it.
        var size = new Vector2(960, 1400);
        LoopUi.Panel(root, size, "Areas", out RectTransform image);
        pop.CloseBtn = LoopUi.CloseButton(image);
        var scroll = AreasListScroll.Build(image, new Vector2(0, -40), new Vector2(880, 1220));
        var list = scroll.gameObject.AddComponent<Engine.UI.RecycleListView>();
        list.padding = new Engine.UI.RectOffset(0, 0, 16, 16);
        var areas = scroll.gameObject.AddComponent<AreasListScroll>();
        areas.Scroll = scroll;
        areas.List = list;
        areas.Cell = AreasItem.Build;
        pop.AreasListScroll = areas;
        return root;
    }
}
