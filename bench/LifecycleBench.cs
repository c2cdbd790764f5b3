/*
 * Measures the bytes this thread allocates when an object with three children is switched off and
 * on, and when 500 such objects are destroyed in one frame. Item builds the same small tree for
 * both, with a Listener on each node so that the enable and disable callbacks have something to
 * call.
 */
using Engine.Core;
using Engine.UI;

namespace Bench;

/// <summary>Bytes allocated by switching objects on and off and by destroying them (creating them is not counted).</summary>
public static class LifecycleBench
{
    private sealed class Listener : MonoBehaviour
    {
        public int Enabled;
        protected override void OnEnable() => Enabled++;
        protected override void OnDisable() => Enabled--;
    }

    private static GameObject Item(Transform parent)
    {
        var go = new GameObject("item");
        go.transform.SetParent(parent, false);
        go.AddComponent<Image>();
        go.AddComponent<Listener>();
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("part");
            child.transform.SetParent(go.transform, false);
            child.AddComponent<Shape>();
            child.AddComponent<Listener>();
        }
        return go;
    }

    public static void Run()
    {
        using var host = Measure.HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var item = Item(canvas.transform);
        host.Step(1f / 60f);

        const int toggles = 10_000;
        // Untimed toggles first, so that one-off allocations stay out of the count.
        for (int i = 0; i < 1000; i++) { item.SetActive(false); item.SetActive(true); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < toggles; i++) { item.SetActive(false); item.SetActive(true); }
        // A toggle is two SetActive calls, hence the division by 2 × 10,000.
        Console.WriteLine($"   SetActive off and on, an object with 3 children: {(GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * toggles):0.#} bytes per call");

        const int count = 500;
        // Only the second round is reported; the first absorbs what is allocated once.
        for (int round = 0; round < 2; round++)
        {
            var doomed = new GameObject[count];
            for (int i = 0; i < count; i++) doomed[i] = Item(canvas.transform);
            host.Step(1f / 60f);
            GC.Collect();
            before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var go in doomed) EngineObject.Destroy(go);
            // The step lies inside the measured span, so teardown that Destroy leaves to the frame
            // is counted too.
            host.Step(1f / 60f);
            if (round == 1)
                Console.WriteLine($"   Destroy, an object with 3 children, {count} in a frame: {(GC.GetAllocatedBytesForCurrentThread() - before) / (double)count:0.#} bytes per object");
        }
    }
}
