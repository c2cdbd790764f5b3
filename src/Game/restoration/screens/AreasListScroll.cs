using Engine;
using Engine.UI;
using Game.UI;

namespace Game.Restoration;

public enum ScrollCellType { Areas = 0, Task = 1 }

public sealed class AreasListModel
{
    public ScrollCellType cellType;
    public int areaId;
}

/// <summary>The overview's list: one row per site, built only for the rows in view and reused while scrolling.</summary>
public class AreasListScroll : MonoBehaviour
{
    public static readonly Dictionary<ScrollCellType, float> cellHeights = new() { { ScrollCellType.Areas, 350 }, { ScrollCellType.Task, 120 } };
    public const float Spacing = 24;

    public List<int> datas = new();
    public List<AreasListModel> modelDatas = new();
    public bool startFlag;
    public ScrollRect scroll;
    public RecycleListView list;
    public Func<RectTransform, GameObject> cell;

    public void Show(IEnumerable<int> ids, ScrollCellType type)
    {
        datas = new List<int>(ids);
        var models = new List<AreasListModel>(datas.Count);
        foreach (int id in datas) models.Add(new AreasListModel { cellType = type, areaId = id });
        init(models);
    }

    public void init(List<AreasListModel> models)
    {
        modelDatas = models;
        ScrollCellType type = models.Count > 0 ? models[0].cellType : ScrollCellType.Areas;
        list.cellSize = new Vector2(scroll.viewport.rect.width, cellHeights[type]);
        list.spacing = new Vector2(0, Spacing);
        if (!startFlag)
        {
            startFlag = true;
            list.Init(models.Count, cell, bind);
        }
        else list.itemCount = models.Count;
    }

    void bind(int index, GameObject view)
    {
        if (index < modelDatas.Count) view.GetComponent<AreasItem>()?.Init(modelDatas[index].areaId);
    }

    public void ScrollItemWithLevel(int areasId)
    {
        if (modelDatas.Count == 0)
        {
            Debug.Log(" Data is null");
            return;
        }
        int index = modelDatas.FindIndex(m => m.areaId == areasId);
        if (index >= 0) list.ScrollTo(index);
    }

    /// <summary>A scrolling list area of <paramref name="size"/>: "Viewport" clips, "Content" holds the rows.</summary>
    public static ScrollRect build(RectTransform parent, Vector2 pos, Vector2 size)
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
