/*
 * Proves that redrawing only the damaged parts of the window gives the same picture as redrawing
 * all of it. PixelBackend hands the host one PixelRenderer that keeps its pixels between frames,
 * and Screen builds a scene of overlapping, masked, faded and hidden images on top of it. After a
 * change the host steps one frame, then Screen.Difference() draws the same state into an empty
 * renderer and compares pixel by pixel. DamageRegionTests covers the merging of damaged rectangles
 * by itself, without a host or a canvas.
 */
using Engine.Assets;
using Engine.Backend;
using Engine.Core;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A window that keeps its picture and paints triangles into pixels, blending by alpha and cutting by the clips,
/// so a run of partial frames can be compared with a whole redraw of the same state.
/// </summary>
internal sealed class PixelBackend : IBackend
{
    public const int W = 270, H = 480;
    public readonly PixelRenderer Kept = new(W, H);
    /// <summary>
    /// Frames begun of each sort; a skipped frame raises neither, which is how the tests see that
    /// nothing was redrawn.
    /// </summary>
    public int Partial, Whole;
    public long DamagedPixels;

    public string Name => "pixels";
    public bool IsHeadless => false;
    public void Open(WindowOptions options) { }
    public int Width => W;
    public int Height => H;
    public bool CloseRequested => false;
    public bool IsForeground => true;
    public void SetTargetFps(int fps) { }
    public void PollInput(InputState state) { }
    public IAudioDevice Audio { get; } = new NullAudioDevice("test");
    public bool SaveScreenshot(string path) => false;
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => Kept.MeasureText(font, text, size);
    public void Dispose() { }
    /// <summary>
    /// Lets a frame without visible change pass with no Begin call; the test of the opaque panel
    /// depends on it.
    /// </summary>
    public bool SkipsStillFrames => true;
    public bool WantsRedraw => false;
    public bool SupportsPartialFrames => true;

    /// <summary>
    /// The clear colour passed in is ignored: Clear paints one fixed colour, the same that
    /// Difference() uses for its fresh picture, so the two backgrounds agree.
    /// </summary>
    public IRenderer? BeginFrame(Color clear)
    {
        Whole++;
        Kept.Clear(new Rect(0, 0, W, H));
        return Kept;
    }

    public Rect[] LastRects = Array.Empty<Rect>();

    /// <summary>
    /// Clears just the damaged rectangles and leaves the other pixels as they were. Damage that
    /// misses a changed pixel therefore leaves old colour behind, and drawing outside the damage
    /// blends translucent colour a second time; both show up in Difference().
    /// </summary>
    public IRenderer? BeginPartialFrame(Color clear, ReadOnlySpan<Rect> damage)
    {
        Partial++;
        // A span cannot be kept in a field, so the rectangles are copied.
        LastRects = damage.ToArray();
        foreach (var r in damage)
        {
            Kept.Clear(r);
            DamagedPixels += (long)(r.width * r.height);
        }
        return Kept;
    }

    public void EndFrame() { }
}

/// <summary>Pixel centres inside a triangle take its first vertex's colour over what is there; text is a solid box.</summary>
internal sealed class PixelRenderer : IRenderer
{
    /// <summary>
    /// Red, green and blue by rows, y * Width + x; there is no stored alpha because the picture
    /// starts out opaque.
    /// </summary>
    private readonly Vector3[] _px;
    /// <summary>
    /// Each entry is already cut by those below it, so looking at the top one is enough.
    /// </summary>
    private readonly Stack<Rect> _clips = new();

    public PixelRenderer(int w, int h) { Width = w; Height = h; _px = new Vector3[w * h]; }

    public int Width { get; }
    public int Height { get; }

    public Vector3 this[int x, int y] => _px[y * Width + x];

    /// <summary>
    /// Works on whole pixels and pays no heed to the clip stack.
    /// </summary>
    public void Clear(Rect r)
    {
        var (x0, y0, x1, y1) = Cover(r);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) _px[y * Width + x] = new Vector3(0.1f, 0.2f, 0.3f);
    }

    /// <summary>
    /// Rounds outwards to whole pixels and limits them to the picture; the upper ends are
    /// exclusive. A span of 10.3 to 20.2 becomes columns 10 to 20. A rectangle wholly outside gives
    /// a start at or past its end, so the callers' loops do nothing.
    /// </summary>
    private (int, int, int, int) Cover(Rect r) =>
        (Math.Max(0, (int)MathF.Floor(r.xMin)), Math.Max(0, (int)MathF.Floor(r.yMin)),
         Math.Min(Width, (int)MathF.Ceiling(r.xMax)), Math.Min(Height, (int)MathF.Ceiling(r.yMax)));

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> v)
    {
        for (int t = 0; t + 2 < v.Length; t += 3) Fill(v[t].position, v[t + 1].position, v[t + 2].position, v[t].color);
    }

    /// <summary>
    /// Paints the measured box as two triangles; the letters themselves and the rotation have no
    /// effect, so a change of text shows through its length alone.
    /// </summary>
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0)
    {
        var m = MeasureText(font, text, size);
        var a = position; var b = position + new Vector2(m.X, 0); var c = position + m; var d = position + new Vector2(0, m.Y);
        Fill(a, b, c, color);
        Fill(a, c, d, color);
    }

    /// <summary>
    /// Half the size per character, so 5 characters at size 15 measure 37.5 by 15. The backend uses
    /// the same method, which keeps layout and drawing in agreement.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect r) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(r) : r);
    public void PopClip() { if (_clips.Count > 0) _clips.Pop(); }

    private void Fill(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        var box = Rect.MinMaxRect(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)),
                                  MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        if (_clips.Count > 0) box = box.Intersect(_clips.Peek());
        var (x0, y0, x1, y1) = Cover(box);
        float area = Cross(a, b, c);
        // A triangle without area covers nothing, and the weights below divide by this value.
        if (area == 0) return;
        var src = new Vector3(col.r, col.g, col.b);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Cover rounds outwards, so a pixel at the rim can have its centre outside the box
                // or the clip.
                if (!box.Contains(p)) continue;
                // Each weight is the share of the area opposite one corner. Dividing by the signed
                // area cancels the winding, so triangles of either direction come out positive
                // inside.
                float w0 = Cross(b, c, p) / area, w1 = Cross(c, a, p) / area, w2 = Cross(a, b, p) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                ref var dst = ref _px[y * Width + x];
                // The result depends on what is already there, so the order of drawing and
                // painting twice both matter to the comparison.
                dst = src * col.a + dst * (1 - col.a);
            }
    }

    /// <summary>
    /// Twice the signed area of the triangle a, b, p; its sign tells on which side of the line from
    /// a to b the point lies.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

public class PartialRedrawTests
{
    private sealed class Screen : IDisposable
    {
        public readonly PixelBackend Backend = new();
        public readonly EngineHost Host;
        public readonly Transform Root;
        public readonly RectTransform Masked;
        public readonly CanvasGroup Group;
        public readonly List<Image> Images = new();
        public readonly Text Label;
        public readonly Image Cover;
        /// <summary>
        /// A folder of its own for each screen, so tests running side by side do not share data.
        /// </summary>
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "sunmarket-tests", Guid.NewGuid().ToString("N"));

        public Screen()
        {
            // The hand-driven clock and the fixed seed make each run repeat the same frames.
            Host = new EngineHost(new EngineOptions { Backend = Backend, Clock = new ManualClockSource(), Seed = 1, DataPath = _dir });
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>(); // 1080 × 1920 onto 270 × 480: a quarter
            Root = canvas.transform;
            UiFixture.Rect("background", Root, 0, 0, 1080, 1920).gameObject.AddComponent<Image>().color = new Color(0.9f, 0.8f, 0.6f, 1);
            // Neighbours are 140 and 170 apart but 260 by 240 in size, so they overlap, and every
            // third one is translucent.
            for (int i = 0; i < 6; i++) Add(Root, 80 + i * 140, 300 + i * 170, 260, 240, Colour(i));
            Masked = UiFixture.Rect("masked", Root, 200, 1100, 500, 400);
            Masked.gameObject.AddComponent<RectMask2D>();
            // The first sticks out of the mask at the lower left and the third runs to x = 600 in
            // a mask 500 wide, so the clip really cuts.
            for (int i = 0; i < 3; i++) Add(Masked, -80 + i * 220, -60 + i * 120, 240, 200, Colour(6 + i));
            var grouped = UiFixture.Rect("grouped", Root, 600, 200, 300, 300);
            Group = grouped.gameObject.AddComponent<CanvasGroup>();
            Add(grouped, 0, 0, 300, 300, new Color(0.2f, 0.6f, 0.9f, 0.8f));
            // Large and opaque: what changes under it is hidden, until it moves, fades or goes under.
            Cover = Add(Root, 150, 500, 700, 900, new Color(0.3f, 0.5f, 0.3f, 1));
            Label = UiFixture.Rect("label", Root, 100, 1700, 600, 80).gameObject.AddComponent<Text>();
            Label.text = "12:00";
            Label.fontSize = 60;
            // Gets the first whole frames out of the way before a test notes its counters.
            Host.RunFrames(3);
        }

        /// <summary>
        /// Destroyed images stay in the list, so its count keeps giving new names, and users of the
        /// list must filter it.
        /// </summary>
        public Image Add(Transform parent, float x, float y, float w, float h, Color c)
        {
            var img = UiFixture.Rect("img" + Images.Count, parent, x, y, w, h).gameObject.AddComponent<Image>();
            img.color = c;
            Images.Add(img);
            return img;
        }

        /// <summary>
        /// A repeatable colour from a number: 1 gives (0.7, 0.3, 0.1) and opaque, 3 gives (0.1,
        /// 0.9, 0.3) at alpha 0.6.
        /// </summary>
        public static Color Colour(int i) => new((i * 37 % 10) / 10f, (i * 53 % 10) / 10f, (i * 71 % 10) / 10f, i % 3 == 0 ? 0.6f : 1f);

        /// <summary>The kept picture against a whole redraw of the same state; the first differing pixel, if any.</summary>
        public string? Difference()
        {
            var fresh = new PixelRenderer(PixelBackend.W, PixelBackend.H);
            fresh.Clear(new Rect(0, 0, PixelBackend.W, PixelBackend.H));
            // Draws the current state of the static canvas system, so a frame must have been
            // stepped after the last change or the kept picture lags behind.
            CanvasSystem.Draw(fresh);
            for (int y = 0; y < PixelBackend.H; y++)
                for (int x = 0; x < PixelBackend.W; x++)
                    if (Vector3.Distance(fresh[x, y], Backend.Kept[x, y]) > 1e-4f)
                        return $"pixel ({x}, {y}): kept {Backend.Kept[x, y]}, whole {fresh[x, y]}" + Dump(x, y);
            return null;
        }

        /// <summary>
        /// Lists the canvas entries whose drawn bounds or shown rectangle hold the pixel, to tell
        /// which graphic was left stale.
        /// </summary>
        private static string Dump(int x, int y)
        {
            var sb = new System.Text.StringBuilder();
            var p = new Vector2(x + 0.5f, y + 0.5f);
            foreach (var e in CanvasSystem.Entries)
            {
                var g = e.graphic;
                if (!g._drawnBounds.Contains(p) && !g._shownRect.Contains(p)) continue;
                sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"\n  {g.gameObject.name} under {g.transform.parent?.gameObject.name}: bounds {g._drawnBounds} shown {g._shown} {g._shownRect} clip {(e.clip >= 0 ? CanvasSystem.Clips[e.clip].ToString() : "-")} alpha {e.alpha}");
            }
            return sb.ToString();
        }

        public void Dispose()
        {
            Host.Dispose();
            // A folder that is missing or still in use must not fail the test; a missing one also
            // raises an IOException.
            try { Directory.Delete(_dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Partial_frames_keep_the_same_picture_as_whole_redraws_through_every_kind_of_change()
    {
        using var s = new Screen();
        // The counter is static and may already have risen in other tests, so only its growth
        // counts.
        long hidden = CanvasSystem.HiddenChanges;
        var random = new Random(5);
        var done = new List<string>();
        for (int step = 0; step < 240; step++)
        {
            // Cannot become empty, since the step that destroys an image also adds one.
            var live = s.Images.Where(i => i != null && !i.IsDestroyed).ToList();
            var img = live[random.Next(live.Count)];
            // Steps 3, 10, 17 and so on pick the large opaque panel, so that moving, fading or
            // reordering it is surely tried.
            if (step % 7 == 3 && !s.Cover.IsDestroyed) img = s.Cover;
            // The first twelve steps go through each kind once; after that the seeded generator
            // chooses.
            int kind = step < 12 ? step : random.Next(12);
            string what = kind switch
            {
                0 => Do("move", () => img.rectTransform.anchoredPosition += new Vector2(random.Next(-90, 90), random.Next(-90, 90))),
                1 => Do("recolour", () => img.color = random.Next(3) == 0 ? Color.white : Screen.Colour(random.Next(20))),
                2 => Do("to the front", () => img.transform.SetAsLastSibling()),
                3 => Do("to the back", () => img.transform.SetAsFirstSibling()),
                4 => Do("hide or show", () => img.gameObject.SetActive(!img.gameObject.activeSelf)),
                5 => Do("destroy and add", () =>
                {
                    EngineObject.Destroy(img.gameObject);
                    s.Add(random.Next(2) == 0 ? s.Root : s.Masked, random.Next(0, 800), random.Next(0, 1600), 200, 180, Screen.Colour(random.Next(20)));
                }),
                6 => Do("group alpha", () => s.Group.alpha = random.Next(5) / 4f),
                7 => Do("move the mask", () => s.Masked.anchoredPosition += new Vector2(random.Next(-120, 120), random.Next(-120, 120))),
                8 => Do("text", () => s.Label.text = new string('8', random.Next(1, 9))),
                9 => Do("scale", () => img.transform.localScale = Vector3.One * (0.5f + random.Next(4) * 0.25f)),
                10 => Do("reparent", () => img.transform.SetParent(random.Next(2) == 0 ? s.Root : s.Masked, false)),
                _ => Do("nothing", () => { }),
            };
            done.Add(what);
            s.Host.Step(1f / 60f);
            var diff = s.Difference();
            Assert.True(diff == null, $"after step {step} ({string.Join(", ", done.TakeLast(4))}): {diff}");
        }
        // Mostly partial frames, each far smaller than the window.
        Assert.True(s.Backend.Partial > 60 && s.Backend.Whole < 5, $"only {s.Backend.Partial} partial frames ({s.Backend.Whole} whole)");
        // The average damage of a partial frame must stay under a third of the window, 43200 of
        // 129600 pixels.
        Assert.True(s.Backend.DamagedPixels / s.Backend.Partial < PixelBackend.W * PixelBackend.H / 3);
        Assert.True(CanvasSystem.HiddenChanges > hidden, "no change was ever hidden under the opaque panel");

        // Runs the change at once and returns its name for the failure message.
        static string Do(string name, Action a) { a(); return name; }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.9f, true)]
    public void A_change_under_an_opaque_panel_is_not_redrawn(float panelAlpha, bool redrawn)
    {
        using var s = new Screen();
        var panel = s.Add(s.Root, 0, 0, 1080, 1920, new Color(0.2f, 0.2f, 0.2f, panelAlpha));
        s.Host.RunFrames(2);
        int drawn = s.Backend.Partial + s.Backend.Whole;
        s.Images[1].color = Color.red;
        s.Host.Step(1f / 60f);
        // Under the opaque panel no frame may begin at all, while at alpha 0.9 the new colour
        // shines through and needs one.
        Assert.Equal(redrawn, s.Backend.Partial + s.Backend.Whole > drawn);
        Assert.Null(s.Difference());

        // Once the panel goes under it, the change shows.
        panel.transform.SetAsFirstSibling();
        s.Host.Step(1f / 60f);
        Assert.Null(s.Difference());
    }

    [Fact]
    public void Reordering_redraws_only_the_graphic_that_moved_over_the_others()
    {
        using var s = new Screen();
        var moved = s.Images[2];
        int whole = s.Backend.Whole;
        long before = s.Backend.DamagedPixels;
        moved.transform.SetAsFirstSibling();
        s.Host.Step(1f / 60f);
        Assert.Equal(whole, s.Backend.Whole);
        var footprint = moved.rectTransform.WorldRect;
        // The moved graphic's own footprint (padded to whole pixels), not the others that shifted place in the list.
        Assert.InRange(s.Backend.DamagedPixels - before, (long)(footprint.width * footprint.height), (long)((footprint.width + 6) * (footprint.height + 6)));
        Assert.Null(s.Difference());
    }
}

public class DamageRegionTests
{
    /// <summary>
    /// The tiles at 10..70 and 76..136 merge because their box of 126 by 60 wastes just 360 pixels;
    /// the far pair would need 420 by 820 for two tiles of 900.
    /// </summary>
    public static TheoryData<string, float[], int> Cases => new()
    {
        // name, rectangles (x, y, w, h ...), rectangles after merging
        { "one", new float[] { 10, 10, 20, 20 }, 1 },
        { "neighbouring tiles merge", new float[] { 10, 10, 60, 60, 76, 10, 60, 60 }, 1 },
        { "overlapping merge", new float[] { 10, 10, 60, 60, 40, 40, 60, 60 }, 1 },
        { "far apart stay apart", new float[] { 10, 10, 30, 30, 400, 800, 30, 30 }, 2 },
        { "empty ones are dropped", new float[] { 10, 10, 0, 30, 50, 50, 10, -4 }, 0 },
        { "outside the window is dropped", new float[] { -100, -100, 50, 50, 600, 10, 40, 40 }, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Footprints_merge_when_the_box_around_them_wastes_little(string name, float[] rects, int expected)
    {
        var region = new DamageRegion();
        // Sets the window size that later rectangles are cut to, so it comes before the first Add.
        region.Clear(540, 960);
        for (int i = 0; i < rects.Length; i += 4) region.Add(new Rect(rects[i], rects[i + 1], rects[i + 2], rects[i + 3]));
        Assert.True(expected == region.Count, $"{name}: {region.Count} rectangles");
        for (int i = 0; i < rects.Length; i += 4)
        {
            var r = new Rect(rects[i], rects[i + 1], rects[i + 2], rects[i + 3]).Intersect(new Rect(0, 0, 540, 960));
            if (r.width <= 0 || r.height <= 0) continue;
            // One single rectangle must hold the whole footprint; being covered by several
            // together does not count.
            Assert.True(region.Rectangles.ToArray().Any(d => d.xMin <= r.xMin && d.yMin <= r.yMin && d.xMax >= r.xMax && d.yMax >= r.yMax), $"{name}: {r} is not covered");
        }
    }

    [Fact]
    public void Many_scattered_footprints_end_in_a_few_whole_pixel_rectangles_that_cover_them_all()
    {
        var region = new DamageRegion();
        region.Clear(540, 960);
        var all = new List<Rect>();
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // The fractions put the edges between pixels, so the region has to round outwards to
            // cover them.
            var r = new Rect(random.Next(0, 500) + 0.3f, random.Next(0, 900) + 0.7f, random.Next(2, 40), random.Next(2, 40));
            all.Add(r);
            region.Add(r);
        }
        // However many footprints come in, the region must keep to its limit by merging.
        Assert.InRange(region.Count, 1, DamageRegion.MaxRectangles);
        var boxes = region.Rectangles.ToArray();
        foreach (var b in boxes) Assert.True(b.x == MathF.Floor(b.x) && b.yMax == MathF.Floor(b.yMax) && b.xMax <= 540 && b.yMax <= 960, $"{b}");
        foreach (var r in all)
            Assert.True(boxes.Any(d => d.xMin <= r.xMin && d.yMin <= r.yMin && d.xMax >= MathF.Min(540, r.xMax) && d.yMax >= MathF.Min(960, r.yMax)), $"{r} is not covered");
    }
}
