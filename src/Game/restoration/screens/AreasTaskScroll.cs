using Engine;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>The task list's rows: a step just finished (shown once, then it leaves), then the open steps.</summary>
public class AreasTaskScroll : MonoBehaviour
{
    public const float Spacing = 22;

    public ScrollRect taskScroll;
    public List<AncientStepData> lsAncientSteps = new();
    public List<AreasTaskItem> showItems = new();
    public int finishTaskId = -1;
    public GameObject emptyObj;

    int _lastShown = -1;

    RectTransform content => taskScroll.content;

    public void Show(AncientData data)
    {
        foreach (AreasTaskItem item in showItems) if (item) Destroy(item.gameObject);
        showItems.Clear();
        lsAncientSteps = new List<AncientStepData>(data.openSteps);
        List<AncientStepData> opened = null;
        if (data.beforeFinishStep != -1)
        {
            finishTaskId = data.beforeFinishStep;
            var before = new HashSet<AncientStepData>(data.openSteps);
            // Marker and next group in one write; the new steps grow in once the finished one has gone.
            RestorationBuild.openPendingGroup(data);
            opened = data.openSteps.FindAll(s => !before.Contains(s));
            CreateTaskItem(new AncientStepData { ancientId = data.ancientId, step = finishTaskId, state = AncientBuildState.RepairFinish }, false, true)
                .DoFinish(() =>
                {
                    foreach (AncientStepData s in opened) AddNewAncientStep(s);
                });
        }
        foreach (AncientStepData step in lsAncientSteps) CreateTaskItem(step, false, false);
        layout();
    }

    public AreasTaskItem CreateTaskItem(AncientStepData step, bool isAddNew, bool isFinish)
    {
        var item = AreasTaskItem.build(content);
        item.Init(step, isAddNew, isFinish);
        showItems.Add(item);
        return item;
    }

    public void AddNewAncientStep(AncientStepData step)
    {
        if (showItems.Exists(i => i && i.gameObject.activeSelf && i._ancientStepData == step)) return;
        CreateTaskItem(step, true, false);
        layout();
    }

    public void refreshPrices()
    {
        foreach (AreasTaskItem item in showItems) if (item) item.refreshPrice();
    }

    /// <summary>Stacks the shown rows from the top; hidden ones take no room.</summary>
    public void layout()
    {
        float y = 12;
        int shown = 0;
        foreach (AreasTaskItem item in showItems)
        {
            if (!item || !item.gameObject.activeSelf) continue;
            var rt = item.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y - AreasTaskItem.Height / 2);
            y += AreasTaskItem.Height + Spacing;
            shown++;
        }
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, y);
        _lastShown = shown;
        if (emptyObj) emptyObj.SetActive(shown == 0);
    }

    // A finished row that has just hidden itself gives its room back.
    protected override void LateUpdate()
    {
        if (_lastShown != countShown()) layout();
    }

    int countShown()
    {
        int n = 0;
        foreach (AreasTaskItem item in showItems) if (item && item.gameObject.activeSelf) n++;
        return n;
    }
}
