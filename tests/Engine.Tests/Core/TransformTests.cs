/*
 * Checks what SetParent does to a transform: it keeps the world pose when asked to, and refuses a
 * parent that has been destroyed. The first test gives both parents different positions and
 * rotations, and one a scale, so that a wrong conversion shows up.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Reparenting_with_world_position_stays_keeps_world_position_and_rotation()
    {
        using var t = new TestHost();
        var a = new GameObject("a").transform;
        a.position = new Vector3(100, 50, 0);
        a.localEulerAngles = new Vector3(0, 0, 30);
        a.localScale = new Vector3(2, 2, 1);
        var b = new GameObject("b").transform;
        b.position = new Vector3(300, 400, 0);
        b.localEulerAngles = new Vector3(0, 0, -45);
        var child = new GameObject("child").transform;
        child.SetParent(a, false);
        child.localPosition = new Vector3(10, 0, 0);
        child.localEulerAngles = new Vector3(0, 0, 15);

        // Under a, the child sits 10 * 2 = 20 units out at 30 degrees, near (117.3, 60), turned 30
        // + 15 = 45 degrees.
        var worldPos = child.position;
        float worldRot = child.eulerAngles.Z;
        child.SetParent(b, true);

        Assert.Equal(worldPos.X, child.position.X, 2);
        Assert.Equal(worldPos.Y, child.position.Y, 2);
        Assert.Equal(worldRot, child.eulerAngles.Z, 2);
        // The factor 2 came from a. Since b has scale 1, the child must take it into its own local
        // scale.
        Assert.Equal(2f, child.lossyScale.X, 3);
    }

    [Fact]
    public void Reparenting_under_a_destroyed_object_is_refused_and_logged()
    {
        using var t = new TestHost();
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);
        var item = new GameObject("item");
        // The call doesn't throw: it logs an error and the item stays a root of the active scene.
        item.transform.SetParent(gone.transform, false);
        Assert.Null(item.transform.parent);
        Assert.Contains(item, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Contains(t.Logs, l => l.type == LogType.Error && l.text.Contains("destroyed"));
    }
}
