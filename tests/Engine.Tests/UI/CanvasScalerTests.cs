using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScalerTests
{
    [Theory]
    // window, match → scale, canvas size in reference units
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(1080, 960, 0f, 1f, 1080, 960)]     // wide window matching width: taller content is cut off
    [InlineData(1080, 960, 1f, 0.5f, 2160, 1920)]  // matching height: the canvas widens
    [InlineData(1080, 960, 0.5f, 0.70710677f, 1527.35f, 1357.65f)]
    public void Scale_follows_the_matched_side(int w, int h, float match, float scale, float cw, float ch)
    {
        using var f = new UiFixture(w, h);
        var scaler = f.Canvas.GetComponent<CanvasScaler>()!;
        scaler.matchWidthOrHeight = match;
        f.T.Step();

        var rt = f.Canvas.rectTransform;
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        Assert.Equal(scale, rt.localScale.X, 4);
        Assert.Equal(cw, rt.rect.width, 0);
        Assert.Equal(ch, rt.rect.height, 0);
        // The canvas is centred on the window and covers the matched side exactly.
        var wr = rt.WorldRect;
        Assert.Equal(w / 2f, wr.center.X, 2);
        Assert.Equal(h / 2f, wr.center.Y, 2);
    }

    [Fact]
    public void Resizing_the_window_rescales_on_the_next_frame()
    {
        using var f = new UiFixture(540, 960);
        f.T.Backend.Resize(1080, 1920);
        f.T.Step();
        Assert.Equal(1f, f.Canvas.scaleFactor, 4);
        Assert.Equal(1080, f.Canvas.rectTransform.rect.width, 2);
    }
}
