using Engine.Core;
using Engine.UI;
using Game.Data;
using Game.Model;
using Game.UI;

namespace Game.Restoration;

/// <summary>The task list's rows: a step just finished (shown once, then it leaves), then the open steps.</summary>
public class AreasTaskScroll : MonoBehaviour
{
    public const float Spacing = 22;

    // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
    public ScrollRect TaskScroll = null!;
    public List<SiteStepData> LsAncientSteps = new();
    public List<AreasTaskItem> ShowItems = new();
    public int FinishTaskId = -1;
    public GameObject EmptyObj = null!;

    int _lastShown = -1;

    RectTransform Content => TaskScroll.content ?? throw new InvalidOperationException("the task list has no content");

    public void Show(SiteData data)
    {
        foreach (AreasTaskItem item in ShowItems) if (item) Destroy(item.gameObject);
        ShowItems.Clear();
        LsAncientSteps = new List<SiteStepData>(data.OpenSteps);
        List<SiteStepData>? opened = null;
        if (data.BeforeFinishStep != -1)
        {
            FinishTaskId = data.BeforeFinishStep;
            var before = new HashSet<SiteStepData>(data.OpenSteps);
            // Marker and next group in one write; the new steps grow in once the finished one has gone.
            RestorationBuild.OpenPendingGroup(data);
            opened = data.OpenSteps.FindAll(s => !before.Contains(s));
            CreateTaskItem(new SiteStepData { AncientId = data.AncientId, Step = FinishTaskId, State = SiteBuildState.RepairFinish }, false, true)
                .DoFinish(() =>
                {
                    foreach (SiteStepData s in opened) AddNewAncientStep(s);
                });
        }
        foreach (SiteStepData step in LsAncientSteps) CreateTaskItem(step, false, false);
        Layout();
    }

    public AreasTaskItem CreateTaskItem(SiteStepData step, bool isAddNew, bool isFinish)
    {
        var item = AreasTaskItem.Build(Content);
        item.Init(step, isAddNew, isFinish);
        ShowItems.Add(item);
        return item;
    }

    public void AddNewAncientStep(SiteStepData step)
    {
        if (ShowItems.Exists(i => i && i.gameObject.activeSelf && i.AncientStepData == step)) return;
        CreateTaskItem(step, true, false);
        Layout();
    }

    public void RefreshPrices()
    {
        foreach (AreasTaskItem item in ShowItems) if (item) item.RefreshPrice();
    }

    /// <summary>Stacks the shown rows from the top; hidden ones take no room.</summary>
    public void Layout()
    {
        float y = 12;
        int shown = 0;
        foreach (AreasTaskItem item in ShowItems)
        {
            if (!item || !item.gameObject.activeSelf) continue;
            var rt = item.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            rt.anchoredPosition = new Vector2(0, -y - AreasTaskItem.Height / 2);
            y += AreasTaskItem.Height + Spacing;
            shown++;
        }
        Content.anchorMin = new Vector2(0, 1);
        Content.anchorMax = new Vector2(1, 1);
        Content.pivot = new Vector2(0.5f, 1);
        Content.sizeDelta = new Vector2(0, y);
        _lastShown = shown;
        if (EmptyObj) EmptyObj.SetActive(shown == 0);
    }

    // A finished row that has just hidden itself gives its room back.
    protected override void LateUpdate()
    {
        if (_lastShown != CountShown()) Layout();
    }

    int CountShown()
    {
        int n = 0;
        foreach (AreasTaskItem item in ShowItems) if (item && item.gameObject.activeSelf) n++;
        return n;
    }
}
