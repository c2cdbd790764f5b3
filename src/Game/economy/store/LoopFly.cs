using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Model;
using Game.UI;

namespace Game.Economy;

/// <summary>
/// Flights that only show a grant already written to the records: wallet goods to their counter,
/// items to the desk. Nothing is credited on landing, so a kill mid-flight loses nothing.
/// </summary>
public static class LoopFly
{
    /// <summary>Runs when an item flight lands (the board moves waiting items onto its desk).</summary>
    public static Action OnProductLanded = () => { };

    public static void Reset() => OnProductLanded = () => { };

    public static void Item(Goods tp, int count, Vector3 from)
    {
        if (!TopBar.FlyPoses.TryGetValue(tp, out Vector3 to)) return;
        int copies = Math.Clamp(count / 20, 1, 5);
        for (int i = 0; i < copies; i++) Fly("Textures/ItemsIcon/" + tp, from, to, i * 0.1f, null);
        WordFly.ShowGetItem(tp, count, from);
    }

    public static void Product(int productId, int count, Vector3 from)
    {
        Vector3 to = RewardFly.DeskLanding?.Invoke() ?? TopBar.DeskRootPos;
        for (int i = 0; i < Math.Max(1, count); i++)
            Fly("Textures/ProductIcon/" + productId, from, to, i * 0.1f, i == Math.Max(1, count) - 1 ? OnProductLanded : null);
    }

    static void Fly(string icon, Vector3 from, Vector3 to, float delay, Action landed)
    {
        RectTransform root = Gui.PopTrans;
        if (root == null)
        {
            landed?.Invoke();
            return;
        }
        var go = new GameObject("LoopFly");
        go.rectTransform.SetParent(root, false);
        go.rectTransform.sizeDelta = new Vector2(100, 100);
        go.transform.position = from;
        Ui.Icon(go, icon);
        go.transform.DOMove(to, 0.65f).SetDelay(delay).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            EngineObject.Destroy(go);
            landed?.Invoke();
        });
        go.transform.DOScale(0.7f, 0.65f).SetDelay(delay);
    }
}
