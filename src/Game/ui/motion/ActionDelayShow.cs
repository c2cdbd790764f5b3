using Engine;

namespace Game.UI;

/// <summary>Shows its objects one after another by delay, counted from enabling; equal delays show together.</summary>
public class ActionDelayShow : MonoBehaviour
{
    [Serializable]
    public class DelayObject
    {
        public GameObject obj;
        public float deley;
    }

    public List<DelayObject> objList = new();
    float _elapsed;
    int _next;

    protected override void OnEnable()
    {
        objList.Sort((a, b) => a.deley.CompareTo(b.deley));
        foreach (var o in objList) if (o.obj) o.obj.SetActive(false);
        _elapsed = 0;
        _next = 0;
        showDue();
    }

    protected override void Update()
    {
        if (_next >= objList.Count) return;
        _elapsed += Time.deltaTime;
        showDue();
    }

    void showDue()
    {
        while (_next < objList.Count && objList[_next].deley <= _elapsed + 1e-5f)
        {
            var o = objList[_next++].obj;
            if (o) o.SetActive(true);
        }
    }
}
