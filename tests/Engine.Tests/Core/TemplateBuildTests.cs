/*
 * Checks that a template whose builder throws is cleaned up even when it is instantiated inside
 * another template's builder.
 */
using Engine.Assets;
using Engine.Core;

namespace Engine.Tests.Core;

public class TemplateBuildTests
{
    private sealed class Broken : MonoBehaviour { }

    [Fact]
    public void A_nested_template_that_throws_leaves_nothing_in_the_scene()
    {
        using var t = new TestHost();
        var bad = new Template("Prefabs/Bad", () =>
        {
            // Made before the throw and without a parent, so there is a stray root to clean up.
            new GameObject("badPart").AddComponent<Broken>();
            throw new InvalidOperationException("no art");
        });
        var outer = new Template("Prefabs/Outer", () =>
        {
            var root = new GameObject("outer");
            // The failure comes back as null, not as an exception, so the outer builder carries
            // on.
            Assert.Null(bad.Instantiate(root.transform));
            return root;
        });
        var made = outer.Instantiate();
        Assert.NotNull(made);
        Assert.Null(GameObject.Find("badPart"));
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == "badPart");
    }
}
