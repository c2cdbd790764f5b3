using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Restoration;

public enum ScrollCellType { Areas = 0, Task = 1 }

public sealed class AreasListModel
{
    public ScrollCellType CellType;
    public int AreaId;
}

/// <summary>The overview's list: one row per site, built only for the rows in view and reused while scrolling.</summary>
public class AreasListScroll : MonoBehaviour
{
    public static readonly Dictionary<ScrollCellType, float> CellHeights = new() { { ScrollCellType.Areas, 350 }, { ScrollCellType.Task, 120 } };
    public const float Spacing = 24;

    public List<int> Datas = new();
    public List<AreasListModel> ModelDatas = new();
    public bool StartFlag;
    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public ScrollRect Scroll = null!;
    public RecycleListView List = null!;
    public Func<RectTransform, GameObject> Cell = null!;

    public void Show(IEnumerable<int> ids, ScrollCellType type)
    {
        Datas = new List<int>(ids);
        var models = new List<AreasListModel>(Datas.Count);
        foreach (int id in Datas) models.Add(new AreasListModel { CellType = type, AreaId = id });
        Init(models);
    }

    public void Init(List<AreasListModel> models)
    {
        ModelDatas = models;
        ScrollCellType type = models.Count > 0 ? models[0].CellType : ScrollCellType.Areas;
        List.cellSize = new Vector2(Scroll.viewport.rect.width, CellHeights[type]);
        List.spacing = new Vector2(0, Spacing);
        if (!StartFlag)
        {
            StartFlag = true;
            List.Init(models.Count, Cell, BindCell);
        }
        else List.itemCount = models.Count;
    }

    void BindCell(int index, GameObject view)
    {
        if (index < ModelDatas.Count) view.GetComponent<AreasItem>()?.Init(ModelDatas[index].AreaId);
    }

    public void ScrollItemWithLevel(int areasId)
    {
        if (ModelDatas.Count == 0)
        {
            Debug.Log(" Data is null");
            return;
        }
        int index = ModelDatas.FindIndex(m => m.AreaId == areasId);
        if (index >= 0) List.ScrollTo(index);
    }

    /// <summary>A scrolling list area of <paramref name="size"/>: "Viewport" clips, "Content" holds the rows.</summary>
    public static ScrollRect Build(RectTransform parent, Vector2 pos, Vector2 size)
    {
        var view = Ui.Child("Viewport", parent, pos, size);
        view.AddComponent<RectMask2D>();
        // Drags on the gaps between rows scroll too.
        Ui.Rounded(view, 0, new Color(0, 0, 0, 0), raycast: true);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var content = new GameObject("Content").rectTransform;
        content.SetParent(view.transform, false);
        content.sizeDelta = Vector2.Zero;
        scroll.content = content;
        return scroll;
    }
}
