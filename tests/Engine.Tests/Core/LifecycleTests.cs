/*
 * Tests object lifetime: the order of component callbacks, deferred destruction, template
 * instantiation, scene loading and end-of-frame coroutines. Each test builds its own TestHost and
 * moves time on by stepping frames, since destruction and scene loads complete only as frames run.
 * Probe writes every callback into one shared list, and the tests compare that list with the
 * expected order.
 */
using System.Collections;
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : MonoBehaviour
    {
        /// <summary>
        /// Static, so all probes share it and entries outlive a test. Each test that reads it
        /// clears it first, which works because xUnit runs the tests of one class one after
        /// another.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Prefixes each entry; left empty, the entries read ":Awake" and so on.
        /// </summary>
        public string tagName = "";
        protected override void Awake() => Calls.Add(tagName + ":Awake");
        protected override void OnEnable() => Calls.Add(tagName + ":OnEnable");
        protected override void Start() => Calls.Add(tagName + ":Start");
        protected override void Update() => Calls.Add(tagName + ":Update");
        protected override void OnDisable() => Calls.Add(tagName + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(tagName + ":OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_order_and_destroy_is_deferred_to_the_end_of_the_frame()
    {
        using var t = new TestHost();
        Probe.Calls.Clear();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        t.Step();
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":Start", ":Update" }, Probe.Calls);

        Probe.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only schedules the object, so until the frame ends it still counts as alive,
        // both by flag and by its bool conversion.
        Assert.False(go.IsDestroyed);
        Assert.True((bool)go);
        t.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(p.IsDestroyed);
        Assert.False((bool)p);
        // The delegate is made only to get a Target that is p, showing that a callback bound to a
        // destroyed component can be recognised.
        Assert.True(EngineObject.IsDeadTarget(new Func<int>(p.GetHashCode).Target));
        Assert.Equal(new[] { ":Update", ":OnDisable", ":OnDestroy" }, Probe.Calls); // the frame still runs before the end-of-frame destroy
    }

    [Fact]
    public void Templates_wake_their_tree_only_after_it_is_built()
    {
        using var t = new TestHost();
        Probe.Calls.Clear();
        var tpl = new Template("Prefabs/Thing", () =>
        {
            var root = new GameObject("Thing");
            var child = new GameObject("child");
            child.transform.SetParent(root.transform, false);
            var p = child.AddComponent<Probe>();
            // Set after AddComponent on purpose: if Awake ran inside AddComponent, the first entry
            // would be ":Awake" without the name.
            p.tagName = "wired";
            return root;
        });
        var inst = tpl.Instantiate();
        Assert.NotNull(inst);
        Assert.Equal("wired:Awake", Probe.Calls[0]);
        Assert.NotNull(inst!.transform.Find("child"));
        Assert.Contains(inst.transform, SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.transform));
    }

    [Fact]
    public void A_template_that_throws_is_logged_and_yields_nothing()
    {
        using var t = new TestHost();
        var tpl = new Template("Prefabs/Broken", () => throw new InvalidOperationException("boom"));
        // The builder's exception must not reach the caller, who gets null, while the log names
        // the template.
        Assert.Null(tpl.Instantiate());
        Assert.Contains(t.Logs, l => l.type == LogType.Error && l.text.Contains("Prefabs/Broken"));
    }

    [Fact]
    public void Scene_loads_keep_only_persistent_objects()
    {
        using var t = new TestHost();
        SceneManager.RegisterScene("one", () => new GameObject("inOne"));
        SceneManager.RegisterScene("two", () => new GameObject("inTwo"));
        t.Host.LoadFirstScene("one");
        var keep = new GameObject("keep");
        // Both objects exist before the load, and this call is the only thing that spares keep
        // from going with scene one.
        EngineObject.DontDestroyOnLoad(keep);
        var dies = GameObject.Find("inOne");
        Assert.NotNull(dies);

        var op = SceneManager.LoadSceneAsync("two");
        Assert.NotNull(op);
        // The load completes while frames run, so isDone and the swap of scenes are checked only
        // after these.
        t.Frames(2);
        Assert.True(op!.isDone);
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        Assert.True(dies!.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.NotNull(GameObject.Find("inTwo"));

        // An unregistered name gives null and a logged error, and no exception.
        Assert.Null(SceneManager.LoadSceneAsync("nowhere"));
        Assert.Contains(t.Logs, l => l.type == LogType.Error && l.text.Contains("nowhere"));
    }

    private sealed class Routine : MonoBehaviour
    {
        public readonly List<int> Frames = new();
        protected override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            // Start runs early in the frame, so this first wait moves the recording to the end of
            // that same frame.
            yield return new WaitForEndOfFrame();
            for (int i = 0; i < 3; i++)
            {
                Frames.Add(Time.frameCount);
                yield return new WaitForEndOfFrame();
            }
        }
    }

    [Fact]
    public void End_of_frame_waits_run_once_per_frame_starting_in_the_frame_that_started_them()
    {
        using var t = new TestHost();
        var r = new GameObject("r").AddComponent<Routine>();
        t.Frames(5);
        // Starting at 1 shows that the first wait ended in the frame that began it, and the lack
        // of repeats shows one resume per frame. The two spare frames add nothing because the loop
        // stops at three.
        Assert.Equal(new[] { 1, 2, 3 }, r.Frames);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var t = new TestHost();
        Probe.Calls.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Probe>();
        parent.SetActive(false);
        parent.SetActive(true);
        // No frame is stepped, so these callbacks run directly inside AddComponent and SetActive,
        // and Start has not come yet. Awake is not repeated when the parent returns.
        Assert.Equal(new[] { ":Awake", ":OnEnable", ":OnDisable", ":OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void Of_two_loads_ready_in_the_same_frame_only_the_newer_scene_is_built()
    {
        using var t = new TestHost();
        int builtA = 0, builtB = 0;
        SceneManager.RegisterScene("a", () => builtA++);
        SceneManager.RegisterScene("b", () => builtB++);
        var first = SceneManager.LoadSceneAsync("a");
        var second = SceneManager.LoadSceneAsync("b");
        t.Frames(2);
        // The older load also reports done although its scene is never built, so code waiting on
        // it doesn't hang.
        Assert.True(first!.isDone && second!.isDone);
        Assert.Equal((0, 1), (builtA, builtB));
        Assert.Equal("b", SceneManager.GetActiveScene().name);
    }
}
