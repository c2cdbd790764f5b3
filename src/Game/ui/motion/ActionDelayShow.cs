using Engine.Core;

namespace Game.UI;

/// <summary>Shows its objects one after another by delay, counted from enabling; equal delays show together.</summary>
public class ActionDelayShow : MonoBehaviour
{
    [Serializable]
    public class DelayObject
    {
        // Fields left at null! are wired by the template builder, or in Awake/Setup, before use.
        public GameObject Obj = null!;
        public float Deley;
    }

    public List<DelayObject> ObjList = new();
    float _elapsed;
    int _next;

    protected override void OnEnable()
    {
        ObjList.Sort((a, b) => a.Deley.CompareTo(b.Deley));
        foreach (var o in ObjList) if (o.Obj) o.Obj.SetActive(false);
        _elapsed = 0;
        _next = 0;
        ShowDue();
    }

    protected override void Update()
    {
        if (_next >= ObjList.Count) return;
        _elapsed += Time.deltaTime;
        ShowDue();
    }

    void ShowDue()
    {
        while (_next < ObjList.Count && ObjList[_next].Deley <= _elapsed + 1e-5f)
        {
            var o = ObjList[_next++].Obj;
            if (o) o.SetActive(true);
        }
    }
}
