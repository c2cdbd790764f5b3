using Engine.Core;
using Game.Shell;

namespace Game.UI;

/// <summary>Runs callbacks when its object is destroyed (clean-up that must happen however the object goes).</summary>
public class DestroyCallback : MonoBehaviour
{
    public List<Action> ClearList = new();

    public static void Add(GameObject obj, Action callback)
    {
        if (!obj || callback == null) return;
        var call = obj.GetComponent<DestroyCallback>() ?? obj.AddComponent<DestroyCallback>();
        call.ClearList.Add(callback);
    }

    protected override void OnDestroy()
    {
        var list = ClearList;
        ClearList = new List<Action>();
        foreach (var callback in list) callback.InvokeSafe();
    }
}
