/*
 * Measures frames of a host with 600 plain objects under one root, then of a host to which nothing
 * is added, so the two reports can be compared for the cost of the objects.
 */
using Engine.Core;

namespace Bench;

/// <summary>The bare frame loop: 600 objects, 200 of them with an Update.</summary>
public static class CoreFrameBench
{
    private sealed class Spinner : MonoBehaviour
    {
        private float _a;
        /// <summary>
        /// Writing the angle makes each update touch its transform as well as run.
        /// </summary>
        protected override void Update() { _a += Time.deltaTime; transform.localEulerAngles = new Vector3(0, 0, _a); }
    }

    public static void Run()
    {
        using var host = Measure.HeadlessHost();
        var root = new GameObject("root");
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("n" + i);
            go.transform.SetParent(root.transform, false);
            // Indexes 0, 3, 6 and so on up to 597 get the component, 200 in all.
            if (i % 3 == 0) go.AddComponent<Spinner>();
        }
        Measure.Report("600 objects, 200 updating", Measure.Frames(host, 100, 1000));
        using var empty = Measure.HeadlessHost();
        Measure.Report("empty host", Measure.Frames(empty, 100, 1000));
    }
}
