/*
 * Covers an object that deactivates itself while a template instance is waking. HidesItself
 * switches the root off in Awake, and Counter components on the root and on a child record whether
 * any callback reached them before and after the object is shown.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Core;

public class ActivationTests
{
    // Pop-ups that start hidden switch themselves off as they wake.
    private sealed class HidesItself : MonoBehaviour
    {
        protected override void Awake() => gameObject.SetActive(false);
    }

    private sealed class Counter : MonoBehaviour
    {
        public int awakes, enables, updates;
        protected override void Awake() => awakes++;
        protected override void OnEnable() => enables++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void An_object_hidden_during_its_own_awake_wakes_nothing_else_until_shown()
    {
        using var t = new TestHost();
        var tpl = new Template("Prefabs/Popup", () =>
        {
            var root = new GameObject("popup");
            // HidesItself goes on before Counter so that it wakes first; the other way round,
            // Counter would already have woken.
            root.AddComponent<HidesItself>();
            root.AddComponent<Counter>();
            new GameObject("body").transform.SetParent(root.transform, false);
            root.transform.Find("body")!.gameObject.AddComponent<Counter>();
            return root;
        });
        var popup = tpl.Instantiate()!;
        var own = popup.GetComponent<Counter>()!;
        var child = popup.transform.Find("body")!.gameObject.GetComponent<Counter>()!;
        t.Frames(2);
        // Even Awake is withheld, and running two frames shows that it isn't just late.
        Assert.Equal((0, 0, 0), (own.awakes, own.enables, own.updates));
        Assert.Equal((0, 0, 0), (child.awakes, child.enables, child.updates));

        // HidesItself has had its Awake, which doesn't run again, so the popup stays shown this
        // time.
        popup.SetActive(true);
        t.Frames(2);
        Assert.Equal((1, 1), (own.awakes, own.enables));
        Assert.Equal((1, 1), (child.awakes, child.enables));
        Assert.True(child.updates > 0);
    }
}
