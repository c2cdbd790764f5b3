using Engine;
using Game.Shell;

namespace Game.UI;

/// <summary>Runs callbacks when its object is destroyed (clean-up that must happen however the object goes).</summary>
public class UIDestroyCall : MonoBehaviour
{
    public List<Action> _clearList = new();

    public static void add(GameObject obj, Action callback)
    {
        if (!obj || callback == null) return;
        var call = obj.GetComponent<UIDestroyCall>() ?? obj.AddComponent<UIDestroyCall>();
        call._clearList.Add(callback);
    }

    protected override void OnDestroy()
    {
        var list = _clearList;
        _clearList = new List<Action>();
        foreach (var callback in list) callback.InvokeSafe();
    }
}
