/*
 * Plays the real game in a window with a scripted pointer and reports how much each phase draws,
 * costs and allocates. Run boots the board and picks its tiles, then hands Runner one phase after
 * another; a phase calls its script with the seconds elapsed, the script sets the pointer on
 * ScriptedWindow, and the host's next step polls it from there. The phases build on each other,
 * since the second carry starts where the first one dropped the item. Result lines are collected
 * and printed only at the end.
 */
using System.Diagnostics;
using Engine.Backend;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Storage;
using Game.Boot;
using Game.Model;
using Raylib_cs;
using Color = Engine.Core.Color;
using Font = Engine.Assets.Font;
using Image = Raylib_cs.Image;

namespace Bench;

/// <summary>
/// The real game in a paced 540 × 960 window (as a player gets it: still frames skipped, partial frames) on the
/// gallery's mid-game board, with scripted input: the board left alone with its merge hint and clock, then the first
/// selection of an item, the first lift and a carry round the board, a drop on an empty cell, a second carry, and a
/// drag onto a twin (a merge). Per phase: frames drawn, pixels redrawn, whole frames, frame times and bytes
/// allocated on the frame thread. <c>--check</c> compares every few partial frames with a whole redraw of the same
/// state, pixel by pixel.
/// </summary>
public static class PlayWindowBench
{
    public static void Run(string[] args)
    {
        if (X11Probe.WhyNoDisplay() is string why) { Console.WriteLine($"   skipped: {why} (run under xvfb-run)"); return; }
        bool check = args.Contains("--check");
        string dir = Path.Combine(Path.GetTempPath(), "sunmarket-bench", "play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var window = new RaylibBackend();
        var input = new ScriptedWindow(window);
        var launched = Stopwatch.StartNew();
        var host = new EngineHost(new EngineOptions
        {
            Backend = input,
            Seed = 7,
            DataPath = dir,
            Store = SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")),
        });
        try
        {
            Application.internetReachability = NetworkReachability.NotReachable;
            GameMain.Install(host);
            GalleryOpen.Install("board");
            host.LoadFirstScene(GameMain.FirstScene);
            var run = new Runner(host, window, input, check);
            // Waits for the textures as well as the board, so the printed time covers the pictures
            // too. After 30 seconds Until throws, and the finally block still cleans up.
            run.Until(() => GalleryOpen.BoardUp() && window.TexturesLoading == 0, 30);
            Console.WriteLine($"   first whole board frame (every picture in) {launched.Elapsed.TotalSeconds:0.00} s after the host started ({window.PictureKeeping} keeps the picture)");
            run.Until(() => GalleryOpen.Settled, 30);

            run.Phase("board settling (the hint begins after 3 idle s)", 4, null);
            run.Phase("board left alone: merge hint, clock", 8, null);

            var (carried, empty, twin, other) = Pick();
            Vector2 at = Centre(carried), to = Centre(empty);
            // The id is read before the carry, because afterwards the product should be found on
            // the other tile. Comparing ids there shows whether the drop worked.
            int id = carried.Product!.Data.Id;
            // Held for the first 0.1 s, then released on the same spot for the rest of the phase,
            // which makes it a tap and not a drag.
            run.Phase("first selection of an item (a tap)", 1.2, t => input.Set(at, t < 0.1));
            run.Phase("first lift, 3 s carried round the board, dropped on an empty cell", 4, t => Carry(input, t, at, to));
            run.Note(empty.Product?.Data.Id == id ? "the item lay on the empty cell" : "THE ITEM DID NOT MOVE");
            run.Phase("carried back, 3 s", 4, t => Carry(input, t, to, at));
            run.Note(carried.Product?.Data.Id == id ? "and back" : "THE ITEM DID NOT COME BACK");
            if (twin != null && other != null)
            {
                // Taken before the drag, because a merge leaves a different product on the target.
                // The check below wants the source tile empty and the target's id changed.
                int twinId = other.Product!.Data.Id;
                run.Phase("first drag onto a twin (a merge)", 4.5, t => Carry(input, t, Centre(twin), Centre(other)));
                run.Note(twin.Product == null && other.Product != null && other.Product.Data.Id != twinId ? "the twins merged" : "THE TWINS DID NOT MERGE");
            }
            // Rewards flying to the bar, two a second, as an order's pay does.
            Vector3 from = new(at.X, at.Y, 0);
            int sent = 0;
            run.Phase("reward flights to the bar, two a second", 4, t =>
            {
                // Parks the released pointer in the corner, away from the board, while the rewards
                // fly.
                input.Set(new Vector2(5, 5), false);
                // Sends the first reward at once and the next ones at 0.5 s, 1.0 s and so on: with
                // sent = 1 the test holds until t reaches 0.5. At most one goes out per step, so a
                // slow frame spreads any backlog over the following steps.
                if (t * 2 < sent) return;
                sent++;
                Game.Data.Records.User?.ChangeItem(Goods.Gold, 10, "bench");
                Game.Economy.RewardFly.ShowItem(Goods.Gold, 10, from);
            });
            run.Phase("board after play, left alone", 8, null);
            run.Report();
        }
        finally
        {
            // The host goes first, since its store is a database file inside the folder deleted
            // next.
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static Vector2 Centre(Tile tile) => Engine.EventSystems.PointerDriver.CentreOf(tile.Trans);

    /// <summary>An open item with no generator in it, an empty cell, and two twins that merge.</summary>
    private static (Tile carried, Tile empty, Tile? twin, Tile? other) Pick()
    {
        var tiles = MergeBoard.MapManager.Tiles;
        Tile? carried = null, empty = null, twin = null, other = null;
        var open = new List<Tile>();
        foreach (var row in tiles)
            foreach (var tile in row)
            {
                var p = tile.Product;
                if (p == null) { empty ??= tile; continue; }
                if (p.Data.State != ItemState.Open || p.Creators is { Length: > 0 }) continue;
                open.Add(tile);
            }
        // The break leaves only the inner loop, so the outer condition also tests twin to stop at
        // the first pair. The merge is asked for in the direction of the later drag, from twin
        // into other.
        for (int i = 0; i < open.Count && twin == null; i++)
            for (int j = i + 1; j < open.Count; j++)
                if (BoardMerge.CanMergeInto(open[i].Product!, open[j].Product!)) { twin = open[i]; other = open[j]; break; }
        // Prefers an item outside the pair, so the carries leave the twins where they are. It
        // falls back to the first open item when there is no other.
        carried = open.FirstOrDefault(t => t != twin && t != other) ?? open[0];
        return (carried, empty ?? throw new InvalidOperationException("the board has no empty cell"), twin, other);
    }

    /// <summary>Pressed, held still a moment, carried in a loop out and round to the target, held there, released.</summary>
    private static void Carry(ScriptedWindow input, double t, Vector2 from, Vector2 to)
    {
        const double Travel = 3.0;
        if (t < 0.15) { input.Set(from, true); return; }
        if (t < 0.15 + Travel)
        {
            double k = (t - 0.15) / Travel;
            var line = Vector2.Lerp(from, to, (float)k);
            // The swing is zero at both ends and 60 units halfway, so the path starts and ends
            // exactly on the tiles. The angle makes three full turns on the way: at k = 0.5 it is
            // 3π, which puts the pointer 60 units left of the midpoint.
            float swing = MathF.Sin((float)(k * Math.PI)) * 60f;
            var round = new Vector2(MathF.Cos((float)(k * 6 * Math.PI)), MathF.Sin((float)(k * 6 * Math.PI))) * swing;
            input.Set(line + round, true);
            return;
        }
        input.Set(to, t < 0.3 + Travel);
    }

    /// <summary>Steps the host in real time and keeps per-step figures for each phase.</summary>
    private sealed class Runner
    {
        private readonly EngineHost _host;
        private readonly RaylibBackend _window;
        private readonly ScriptedWindow _input;
        private readonly bool _check;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<string> _lines = new();
        private double _last;
        /// <summary>
        /// The value of FrameTrace.DrawnFrames last seen; a change tells Step that a frame was
        /// really drawn.
        /// </summary>
        private long _drawn;
        private int _checks, _mismatches, _checkSkipped;
        private readonly List<string> _mismatchLines = new();

        public Runner(EngineHost host, RaylibBackend window, ScriptedWindow input, bool check)
        {
            _host = host; _window = window; _input = input; _check = check;
            // Step and Compare read their figures from FrameTrace, so tracing is switched on
            // before the first step.
            FrameTrace.Enabled = true;
        }

        public void Until(Func<bool> done, double limit)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.Elapsed.TotalSeconds > limit) throw new TimeoutException("the board did not come up");
                Step();
            }
        }

        /// <summary>
        /// Advances the host by the real time passed since the previous step and returns what that
        /// step cost.
        /// </summary>
        private (double work, long bytes, bool drawn, bool whole, long pixels) Step()
        {
            double now = _clock.Elapsed.TotalSeconds;
            // Capped at 0.1 s, so a long stall does not become one huge jump in game time: a 0.4 s
            // hitch advances the game by 0.1 s.
            float dt = (float)Math.Clamp(now - _last, 0, 0.1);
            _last = now;
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Step(dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool drawn = FrameTrace.DrawnFrames != _drawn;
            _drawn = FrameTrace.DrawnFrames;
            // A step that drew nothing reports zero pixels, not the figures of whichever frame was
            // drawn last.
            return (_host.LastStepWork.TotalMilliseconds, bytes, drawn, drawn && FrameTrace.Whole, drawn ? FrameTrace.Pixels : 0);
        }

        /// <summary>
        /// Steps the host for the given wall-clock time and adds one line of figures. A null script
        /// leaves the pointer to the real window.
        /// </summary>
        public void Phase(string name, double seconds, Action<double>? script)
        {
            var work = new List<double>();
            var px = new List<double>();
            long bytes = 0;
            int drawn = 0, whole = 0, partial = 0;
            int gen0 = GC.CollectionCount(0);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            _input.Scripted = script != null;
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                script?.Invoke(sw.Elapsed.TotalSeconds);
                var s = Step();
                work.Add(s.work);
                bytes += s.bytes;
                if (s.drawn) { drawn++; px.Add(s.pixels); if (s.whole) whole++; else partial++; }
                // Checks the 1st, 6th, 11th partial frame of the phase and so on. The comparison
                // runs after Step has taken its figures, so it adds nothing to the step's work or
                // bytes, though it does use up phase time.
                if (_check && s.drawn && !s.whole && partial % 5 == 1) Compare(name);
            }
            _input.Scripted = false;
            double span = sw.Elapsed.TotalSeconds;
            // Processor time covers all threads of the process, so the figure can pass 100 when
            // several cores are busy.
            double cpuPercent = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / span * 100;
            work.Sort();
            px.Sort();
            // Expects a sorted list and gives 0 for an empty one, as when a phase drew no frame.
            // With 240 entries, q = 0.99 picks index 237.
            double P(List<double> v, double q) => v.Count == 0 ? 0 : v[Math.Min(v.Count - 1, (int)(q * v.Count))];
            _lines.Add($"   {name}: {work.Count} steps, {drawn / span:0.#} drawn a second ({whole} whole), {P(px, 0.5):#,0} px a drawn frame (median), " +
                       $"step work median {P(work, 0.5):0.0} ms, p99 {P(work, 0.99):0.0} ms, max {(work.Count > 0 ? work[^1] : 0):0.0} ms, over 33 ms: {work.Count(w => w > 33)}; " +
                       $"{bytes / (double)Math.Max(1, work.Count):0} bytes a step, gen0 {GC.CollectionCount(0) - gen0}; {cpuPercent:0} % of a core");
        }

        /// <summary>The kept picture after a partial frame against a whole redraw of the same state.</summary>
        private void Compare(string phase)
        {
            var kept = _window.ReadKeptPicture();
            _host.DrawAgain(whole: true);
            // The extra redraw also counts as a drawn frame; without this the next Step would take
            // it for its own.
            _drawn = FrameTrace.DrawnFrames;
            var fresh = _window.ReadKeptPicture();
            try
            {
                // A resize between the two reads leaves nothing to compare pixel by pixel, so it
                // is counted apart from matches and mismatches.
                if (kept.Width != fresh.Width || kept.Height != fresh.Height) { _checkSkipped++; return; }
                _checks++;
                var (count, box, worst) = Diff(kept, fresh);
                if (count == 0) return;
                _mismatches++;
                // All mismatches are counted, but only the first six are described and saved as
                // image pairs.
                if (_mismatchLines.Count < 6)
                {
                    _mismatchLines.Add($"   MISMATCH in '{phase}': {count} pixels differ (by up to {worst}/255) in x {box.x0}..{box.x1}, y {box.y0}..{box.y1} (from the top)");
                    string stem = Path.Combine(Path.GetTempPath(), $"sunmarket-check-{_mismatches}");
                    Raylib.ExportImage(kept, stem + "-partial.png");
                    Raylib.ExportImage(fresh, stem + "-whole.png");
                }
            }
            finally
            {
                // Both pictures are native memory that the garbage collector does not free, so
                // they are unloaded on the early returns too.
                Raylib.UnloadImage(kept);
                Raylib.UnloadImage(fresh);
            }
        }

        private static unsafe (int count, (int x0, int y0, int x1, int y1) box, int worst) Diff(Image a, Image b)
        {
            if (a.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            if (b.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
            // The box starts inside out, so the first differing pixel sets all four sides. With a
            // count of 0 it means nothing, and the caller checks the count first.
            int count = 0, worst = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    int i = (y * a.Width + x) * 4, d = 0;
                    // Takes the largest difference over red, green and blue and leaves alpha out.
                    // A difference of 1 is let through as rounding, so 100 against 101 passes and
                    // 100 against 102 counts.
                    for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
                    if (d <= 1) continue;
                    count++;
                    worst = Math.Max(worst, d);
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
            return (count, (x0, y0, x1, y1), worst);
        }

        public void Note(string line) => _lines.Add("     " + line);

        public void Report()
        {
            foreach (var l in _lines) Console.WriteLine(l);
            if (_check) Console.WriteLine($"   partial frames checked against whole redraws: {_checks}, mismatching {_mismatches}{(_checkSkipped > 0 ? $" ({_checkSkipped} skipped: the window was resized)" : "")}");
            foreach (var l in _mismatchLines) Console.WriteLine(l);
        }
    }

    /// <summary>The real window with the pointer taken over by a script while <see cref="Scripted"/> is on.</summary>
    private sealed class ScriptedWindow : IBackend
    {
        private readonly RaylibBackend _inner;
        private Vector2 _pointer;
        private bool _held;

        public ScriptedWindow(RaylibBackend inner) => _inner = inner;

        public bool Scripted { get; set; }

        /// <summary>
        /// Only stores the state; the game sees it at the next PollInput, and only while Scripted
        /// is on.
        /// </summary>
        public void Set(Vector2 pointer, bool held) { _pointer = pointer; _held = held; }

        public string Name => _inner.Name;
        public bool IsHeadless => false;
        public void Open(WindowOptions options) => _inner.Open(options);
        public int Width => _inner.Width;
        public int Height => _inner.Height;
        public bool CloseRequested => _inner.CloseRequested;
        public bool IsForeground => _inner.IsForeground;
        public void SetTargetFps(int fps) => _inner.SetTargetFps(fps);

        public void PollInput(InputState state)
        {
            // The window is polled first and the pointer overwritten afterwards. The other way
            // round, the real mouse would replace the script's position.
            _inner.PollInput(state);
            if (!Scripted) return;
            state.PointerPosition = _pointer;
            state.PointerHeld = _held;
            state.PointerPresent = true;
        }

        public IRenderer? BeginFrame(Color clear) => _inner.BeginFrame(clear);
        public void EndFrame() => _inner.EndFrame();
        public IAudioDevice Audio => _inner.Audio;
        public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => _inner.MeasureText(font, text, size);
        public void Prefetch(Font font) => _inner.Prefetch(font);
        public void Dispose() => _inner.Dispose();
        /// <summary>
        /// These members need forwarding by hand. DrawingHeadless implements IBackend without them,
        /// so the interface has defaults, and a forward left out here would still compile while the
        /// bench no longer measured the window's own frame skipping and partial frames.
        /// </summary>
        public bool SkipsStillFrames => _inner.SkipsStillFrames;
        public bool WantsRedraw => _inner.WantsRedraw;
        public bool SupportsPartialFrames => _inner.SupportsPartialFrames;
        public IRenderer? BeginPartialFrame(Color clear, ReadOnlySpan<Rect> damage) => _inner.BeginPartialFrame(clear, damage);
        public void SkipFrame() => _inner.SkipFrame();

        // A script moves the pointer every frame, as a hand would.
        public void AwaitNextFrame(FramePace pace, double idleSeconds) => _inner.AwaitNextFrame(Scripted ? FramePace.Busy : pace, idleSeconds);
    }
}
