using Engine.Backend;
using Engine.Core;
using Engine.RaylibBackend;

namespace Game.Tests.App;

/// <summary>The parts of the desktop backend that need no window.</summary>
public class RaylibBackendTests
{
    [Theory]
    // world rect (y up)            screen height   expected top-left box (y down)
    [InlineData(0f, 0f, 100f, 50f, 960, 0, 910, 100, 50)]   // bottom strip ends at the bottom of the screen
    [InlineData(10f, 900f, 20f, 60f, 960, 10, 0, 20, 60)]  // top strip starts at row 0
    [InlineData(0.5f, 10.25f, 9f, 9.5f, 100, 0, 80, 10, 10)] // fractions grow outwards to whole pixels
    [InlineData(5f, 5f, 0f, 0f, 100, 5, 95, 0, 0)]          // an empty intersection clips everything
    public void Clip_rectangles_flip_to_screen_rows(float x, float y, float w, float h, int screenHeight, int ex, int ey, int ew, int eh)
    {
        Assert.Equal((ex, ey, ew, eh), RaylibRenderer.ScissorBox(new Rect(x, y, w, h), screenHeight));
    }

    [Fact]
    public void Every_engine_key_has_a_keyboard_key()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            Assert.True(KeyMap.Keys[(int)k] != Raylib_cs.KeyboardKey.Null, $"{k} has no keyboard key");
    }
}
