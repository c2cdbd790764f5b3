/*
 * Checks which trigger notices colliders get as they start, keep on and stop overlapping. Board
 * lays out four tiles and one item with a kinematic body, and steps once so that the first overlap
 * is already reported. Tests then move the item by dragging or by setting its position, or switch
 * a tile off, and step the host to let physics compare overlaps. Carried and TileProbe log the
 * notices from either side.
 */
using Engine.Core;
using Engine.EventSystems;
using Engine.Physics2D;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Physics2D;

public class TriggerTests
{
    /// <summary>Follows the pointer while dragged, like an item carried by a finger.</summary>
    private sealed class Carried : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = new();
        public void OnBeginDrag(PointerEventData e) { }
        /// <summary>
        /// Puts the pivot right on the pointer. Board centres the pivot, so the pointer marks the
        /// middle of the item.
        /// </summary>
        public void OnDrag(PointerEventData e) => transform.position = new Vector3(e.position, 0);
        public void OnEndDrag(PointerEventData e) { }
        protected override void OnTriggerEnter2D(Collider2D other) => Log.Add("enter " + other.name);
        protected override void OnTriggerExit2D(Collider2D other) => Log.Add("exit " + other.name);
    }

    private sealed class TileProbe : MonoBehaviour
    {
        public List<string> Log = new();
        protected override void OnTriggerEnter2D(Collider2D other) => Log.Add($"{name} enter {other.name}");
        /// <summary>
        /// Carried logs no stay notices, which would repeat for each frame of overlap; here they
        /// are the point of the test.
        /// </summary>
        protected override void OnTriggerStay2D(Collider2D other) => Log.Add($"{name} stay {other.name}");
        protected override void OnTriggerExit2D(Collider2D other) => Log.Add($"{name} exit {other.name}");
    }

    /// <summary>
    /// A 100 by 100 trigger without a body. Two such tiles send each other nothing, so a body has
    /// to come from the other side.
    /// </summary>
    private static BoxCollider2D Tile(UiFixture f, string name, float x)
    {
        var img = f.Panel(name, x, 500, 100, 100);
        var box = img.gameObject.AddComponent<BoxCollider2D>();
        box.autoSizeFromRect = true;
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// The tiles start at x = 0, 120, 240 and 360. The item is centred at 50 and spans 10 to 90,
    /// wholly inside tile0. The caller takes over the fixture and must dispose it.
    /// </summary>
    private static (Carried item, UiFixture f) Board()
    {
        var f = new UiFixture();
        for (int i = 0; i < 4; i++) Tile(f, "tile" + i, i * 120);
        var img = f.Panel("item", 0, 500, 80, 80);
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        img.rectTransform.anchoredPosition = new Vector2(50, 550);
        var col = img.gameObject.AddComponent<BoxCollider2D>();
        col.autoSizeFromRect = true;
        col.isTrigger = true;
        // The item's body is the one that makes its pairs with the tiles count. Kinematic lets the
        // test place it by hand.
        img.gameObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var item = img.gameObject.AddComponent<Carried>();
        // This step reports the starting overlap, so the item's log holds "enter tile0" before a
        // test does anything.
        f.T.Step();
        return (item, f);
    }

    [Fact]
    public void Dragging_across_tiles_enters_and_exits_them_in_order()
    {
        var (item, f) = Board();
        using var _ = f;
        Assert.Equal(new[] { "enter tile0" }, item.Log);

        // Pressed at the item's centre, so the first drag event doesn't make it jump.
        f.Pointer.Press(f.Screen(50, 550));
        // Tiles are 100 wide with 20 gaps; an 80-wide item moving right overlaps two tiles at times.
        f.Pointer.DragTo(f.Screen(410, 550), 36);
        f.Pointer.Release();

        // The drag moves 10 units a step. The item reaches tile1 at 120 once its centre passes 80,
        // but leaves tile0 at 100 only when its centre passes 140, so each enter comes before the
        // previous exit. At 410 it spans 370 to 450, inside tile3.
        Assert.Equal(new[]
        {
            "enter tile0", "enter tile1", "exit tile0", "enter tile2", "exit tile1", "enter tile3", "exit tile2",
        }, item.Log);
    }

    [Fact]
    public void Both_sides_hear_enter_stay_and_exit()
    {
        var (item, f) = Board();
        using var _ = f;
        var probe = GameObject.Find("tile1")!.AddComponent<TileProbe>();
        // Centred at 170 the item spans 130 to 210, so it touches tile1 alone.
        item.transform.position = new Vector3(PointerDriver.CentreOf(GameObject.Find("tile1")!.rectTransform), 0);
        // The first frame gives the enter and the second the stay; a third would add another stay.
        f.T.Frames(2);
        item.transform.position = new Vector3(f.Screen(900, 900), 0);
        f.T.Step();
        Assert.Equal(new[] { "tile1 enter item", "tile1 stay item", "tile1 exit item" }, probe.Log);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Switching_a_collider_off_while_overlapping_sends_exit(string how)
    {
        var (item, f) = Board();
        using var _ = f;
        var tile = GameObject.Find("tile0")!;
        switch (how)
        {
            case "disable": tile.GetComponent<BoxCollider2D>()!.enabled = false; break;
            case "destroy": EngineObject.Destroy(tile); break;
            default: tile.SetActive(false); break;
        }
        // Covers the case where the tile is destroyed by a deferred Destroy. The exit handler
        // reads the tile's name, so that must still be readable then.
        f.T.Frames(2);
        Assert.Equal(new[] { "enter tile0", "exit tile0" }, item.Log);
    }

    [Fact]
    public void No_notices_without_a_body_or_without_a_trigger()
    {
        using var f = new UiFixture();
        // The tiles span 0 to 100 and 50 to 150, so they overlap throughout. What changes between
        // the steps is whether the pair qualifies.
        var a = Tile(f, "a", 0);
        var b = Tile(f, "b", 50);
        var probe = a.gameObject.AddComponent<TileProbe>();
        f.T.Step();
        Assert.Empty(probe.Log); // neither has a body

        b.gameObject.AddComponent<Rigidbody2D>();
        a.isTrigger = b.isTrigger = false;
        f.T.Step();
        Assert.Empty(probe.Log); // a body, but no trigger

        // One trigger and one body are enough, and they may sit on different objects. The enter
        // comes although the two have not moved.
        a.isTrigger = true;
        f.T.Step();
        Assert.Equal(new[] { "a enter b" }, probe.Log);
    }

    [Fact]
    public void Collider_size_follows_scale()
    {
        using var f = new UiFixture();
        var go = new GameObject("box");
        go.transform.SetParent(f.Canvas.transform, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(100, 40);
        // Set after the size, so bounds must follow the current scale: 100 * 2 = 200 wide and 40
        // high, each times the canvas factor. At a factor of 0.5 that is 100 by 20.
        go.transform.localScale = new Vector3(2, 1, 1);
        var b = box.bounds;
        float s = f.Canvas.scaleFactor;
        Assert.Equal(200 * s, b.width, 3);
        Assert.Equal(40 * s, b.height, 3);
    }
}
