/*
 * Checks that switching scenes clears the old scene even when OnDestroy callbacks create or
 * destroy objects during the teardown. Each test registers scenes "a" and "b" as builder
 * callbacks, loads "a" through the host, asks for "b" and then steps once, by the end of which the
 * switch must be complete. The helper components cause the trouble: one leaves a new object behind
 * as it dies, the other destroys another root.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTeardownTests
{
    private sealed class Ticker : MonoBehaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    // Leaves something behind when it goes, as effects on a dying view do.
    private sealed class SpawnsOnDestroy : MonoBehaviour
    {
        /// <summary>
        /// Static so that the test can still reach the leftover after the component that made it is
        /// gone.
        /// </summary>
        public static Ticker? Spawned;
        protected override void OnDestroy() => Spawned = new GameObject("leftover").AddComponent<Ticker>();
    }

    private sealed class KillsOtherRoot : MonoBehaviour
    {
        public GameObject? other;
        protected override void OnDestroy() => EngineObject.DestroyImmediate(other);
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it()
    {
        using var t = new TestHost();
        SceneManager.RegisterScene("a", () => new GameObject("spawner").AddComponent<SpawnsOnDestroy>());
        SceneManager.RegisterScene("b", () => { });
        t.Host.LoadFirstScene("a");
        SceneManager.LoadScene("b");
        t.Step();
        var leftover = SpawnsOnDestroy.Spawned;
        Assert.NotNull(leftover);
        Assert.True(leftover!.IsDestroyed);
        t.Frames(3);
        // Updates rises with each Update call, so zero after three more frames shows the leftover
        // was not ticked in scene "b" either.
        Assert.Equal(0, leftover.Updates);
        Assert.Null(GameObject.Find("leftover"));
    }

    [Fact]
    public void A_root_that_destroys_other_roots_as_it_goes_does_not_break_the_switch()
    {
        using var t = new TestHost();
        GameObject? first = null, second = null;
        SceneManager.RegisterScene("a", () =>
        {
            first = new GameObject("first");
            second = new GameObject("second");
            new GameObject("third").AddComponent<KillsOtherRoot>().other = first;
        });
        SceneManager.RegisterScene("b", () => new GameObject("inB"));
        t.Host.LoadFirstScene("a");
        SceneManager.LoadScene("b");
        t.Step();
        Assert.DoesNotContain(t.Logs, l => l.type == LogType.Exception);
        Assert.True(first!.IsDestroyed);
        Assert.True(second!.IsDestroyed);
        Assert.NotNull(GameObject.Find("inB"));
    }
}
