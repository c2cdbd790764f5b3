/*
 * Boots the game on a headless backend until the merge board is up, fills the board with
 * generators, lifts one item and times frames while the pointer carries it in a circle, then times
 * the board save. The whole sequence runs twice: once on HeadlessBackend, and once on
 * DrawingHeadless, which also hands the host a renderer whose draw calls do nothing. The order
 * matters, since fill needs a booted board and step expects an item already held. The board is
 * reached through static members, so each run disposes its host before the next one boots.
 */
global using Game.Board;
using System.Diagnostics;
using Engine.EventSystems;
using Engine.Storage;
using Game.Boot;
using Game.Model;
using Game.UI;
using Engine.Assets;
using Engine.Backend;
using Engine.Core;

namespace Bench;

/// <summary>
/// The merge board: boot to an interactive board, a headless frame of a full 63-cell board with every
/// generator's countdown running and an item being carried, and one board save.
/// </summary>
public static class GameBoardBench
{
    public static void Run()
    {
        Run(new HeadlessBackend(540, 960), "headless");
        Run(new DrawingHeadless(), "with the draw path (triangles discarded)");
    }

    static void Run(IBackend backend, string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var sw = Stopwatch.StartNew();
        var host = new EngineHost(new EngineOptions
        {
            Backend = backend,
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        Application.internetReachability = NetworkReachability.NotReachable;
        GameMain.Install(host);
        host.LoadFirstScene(GameMain.FirstScene);
        int frames = 0;
        // Gives up after 600 frames, which is 10 simulated seconds, so a boot that stalls cannot
        // hang the bench. The scene, the layer and InitFlag must all agree before the board counts
        // as interactive.
        while (!(BaseScene.SceneName == "main" && Gui.SceneLayer is BoardLayer && MergeBoard.InitFlag) && frames < 600)
        {
            host.Step(1f / 60f);
            frames++;
        }
        sw.Stop();
        Console.WriteLine($"   boot to an interactive board: {sw.Elapsed.TotalMilliseconds:0.0} ms ({frames} frames, cold process)");

        fill();
        host.RunFrames(60, 1f / 60f);

        // Lift the item in the middle and keep carrying it round in small circles.
        Tile lift = MergeBoard.MapManager.Tiles[4][3];
        Vector2 c = PointerDriver.CentreOf(lift.Trans);
        // Pointer events have to reach the backend that answers PollInput. DrawingHeadless
        // forwards PollInput to its inner Input, so that inner object is the one to drive.
        HeadlessBackend input = backend as HeadlessBackend ?? ((DrawingHeadless)backend).Input;
        input.PointerDown(c);
        host.Step(1f / 60f);
        // Moves 3 units a frame, up to 27 from the centre, so the press turns into a carry before
        // timing starts. The line printed next shows whether the item is really held.
        for (int i = 0; i < 10; i++) { input.MovePointer(c + new Vector2(i * 3, 0)); host.Step(1f / 60f); }
        Console.WriteLine($"   carrying: {ItemDropTrigger.HasOneOperation}, items: {MergeBoard.ProductManager.Count}, countdowns running: {Clock.Actives.Count}");

        const int n = 1200;
        // Each passes indexes 0 to 239 untimed, then starts again at 0 for the timed calls. The
        // times come back sorted, so with n = 1200 the median is index 600 and p95 is index 1140.
        var (times, perFrame) = Measure.Each(240, n, i => step(host, input, c, i));
        Console.WriteLine($"   [{label}] full board, all countdowns, a drag: median {times[n / 2]:0.000} ms/frame, p95 {times[n * 95 / 100]:0.000} ms, {perFrame:0.#} bytes/frame");
        input.PointerUp(c);
        host.Step(1f / 60f);

        var saves = new double[50];
        for (int i = 0; i < saves.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            BoardSave.FlushToSave();
            saves[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(saves);
        Console.WriteLine($"   board save (63 items, their generators): median {saves[25]:0.000} ms");
        host.Dispose();
    }

    static void step(EngineHost host, HeadlessBackend backend, Vector2 c, int i)
    {
        // A tenth of a radian per call takes the pointer round a circle of radius 40 in about 63
        // frames, so it never rests during the measurement.
        float a = i * 0.1f;
        backend.MovePointer(c + new Vector2(MathF.Cos(a) * 40, MathF.Sin(a) * 40));
        host.Step(1f / 60f);
    }

    /// <summary>Every tile holds a generator whose shelf is empty, so each has a production countdown.</summary>
    static void fill()
    {
        foreach (Item p in MergeBoard.ProductManager.Snapshot()) p.Remove();
        // The ten ids are dealt in turn over 9 × 7 = 63 cells, so the first three appear seven
        // times and the others six.
        int[] gens = { 1101, 1102, 1103, 2101, 2102, 2103, 3101, 3102, 4101, 4102 };
        int k = 0;
        for (int r = 0; r < 9; r++)
            for (int col = 0; col < 7; col++)
            {
                Item p = MergeBoard.ProductManager.CreateOriginalProduct(gens[k++ % gens.Length], MergeBoard.MapManager.Tiles[r][col], ItemState.Open, ItemPlace.Map, 0, true, false)
                    ?? throw new InvalidOperationException("the bench board could not make its generators");
                foreach (Generator pc in p.Creators ?? [])
                {
                    // The shelf is emptied before Refresh, so that Refresh works from a count of
                    // zero.
                    pc.Data.ShopCount = 0;
                    pc.Refresh(0);
                }
            }
    }

    /// <summary>Headless input with a renderer that runs the whole draw path and drops the triangles.</summary>
    sealed class DrawingHeadless : IBackend, IRenderer
    {
        public readonly HeadlessBackend Input = new(540, 960);
        public string Name => "drawing-headless";
        public bool IsHeadless => true;
        public int Width => Input.Width;
        public int Height => Input.Height;
        public bool CloseRequested => false;
        public bool IsForeground => true;
        public IAudioDevice Audio => Input.Audio;
        public void Open(WindowOptions options) { }
        public void SetTargetFps(int fps) { }
        public void PollInput(InputState state) => Input.PollInput(state);
        /// <summary>
        /// Returns itself instead of null, so the host has a renderer to draw into and the work
        /// before each draw call is really done.
        /// </summary>
        public IRenderer? BeginFrame(Color clear) => this;
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => Input.MeasureText(font, text, size);
        public void DrawTriangles(Texture2D? texture, ReadOnlySpan<UIVertex> vertices) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float rotationDeg = 0) { }
        public void PushClip(Rect worldRect) { }
        public void PopClip() { }
        public void Dispose() { }
    }
}
