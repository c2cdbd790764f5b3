/*
 * Measures a frame that keeps layout, drawing, tweens and the game's timer busy at once. Run
 * resets the game services, creates a host on a DiscardBackend, fills a canvas with images, shapes
 * and texts, starts the tweens and fills the GameTimer singleton. It then measures the frames and
 * works out triangles per frame from the backend's running total. The timer is used only after the
 * reset and once the host exists.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Game;
using Game.Shell;

namespace Bench;

/// <summary>
/// A busy steady-state frame: 600 UI elements, 200 running tweens and a scheduler with 1,000 entries,
/// drawn through a renderer that discards the triangles.
/// </summary>
public static class FrameBench
{
    /// <summary>
    /// Gives each timer entry its own target, so the 1,000 callbacks are distinct delegates with a
    /// little work to do.
    /// </summary>
    private sealed class Counter
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    public static void Run()
    {
        var backend = new DiscardBackend();
        GameServices.Reset();
        using var host = new EngineHost(new EngineOptions
        {
            Backend = backend,
            Clock = new ManualClockSource(),
            Seed = 1,
            DataPath = Path.Combine(Path.GetTempPath(), "sunmarket-bench", Guid.NewGuid().ToString("N")),
        });

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<GraphicRaycaster>();

        var sprite = Sprite.CreatePlaceholder("tile", new Color(0.9f, 0.7f, 0.3f));
        var moving = new List<Transform>();
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("e" + i);
            go.transform.SetParent(canvasGo.transform, false);
            var rt = go.rectTransform;
            rt.sizeDelta = new Vector2(90, 90);
            // Ten columns 100 apart and 60 rows 30 apart: element 25 lands at (20, -840). At 90
            // units high, elements overlap those in neighbouring rows.
            rt.anchoredPosition = new Vector2(-480 + (i % 10) * 100, -900 + (i / 10) * 30);
            switch (i % 3)
            {
                case 0: go.AddComponent<Image>().sprite = sprite; break;
                case 1: { var s = go.AddComponent<Shape>(); s.kind = Shape.Kind.RoundedRect; s.cornerRadius = 16; break; }
                default: { var t = go.AddComponent<Text>(); t.text = "Lv " + i; t.fontSize = 28; break; }
            }
            // Takes images and shapes but no texts, two of every three elements, so the list is
            // full at element 298.
            if (moving.Count < 200 && i % 3 != 2) moving.Add(go.transform);
        }
        foreach (var t in moving)
            t.DOLocalMoveX(t.localPosition.X + 40, 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var timer = Singleton<GameTimer>.Ins;
        var counters = new Counter[1000];
        for (int i = 0; i < counters.Length; i++)
        {
            counters[i] = new Counter();
            Action a = counters[i].Hit;
            // Splits the entries into 300 that run on updates, 400 ticks with intervals from 0.25
            // to 0.85, and 300 delays long enough to stay pending.
            if (i < 300) timer.AddUpdate(a);
            else if (i < 700) timer.AddTick(a, 0.25f + (i % 7) * 0.1f);
            else timer.AddDelay(a, 1e6f);
        }

        // The label is built before Measure.Frames runs, so its entry counts are those from before
        // the measured frames.
        Measure.Report($"600 elements, {moving.Count} tweens, {timer.UpdateCount + timer.TickCount + timer.DelayCount} timer entries", Measure.Frames(host, 300, 1000));
        // Max keeps a frame count of 0 from dividing by zero, and the whole-number division drops
        // any fraction.
        Console.WriteLine($"   triangles drawn: {backend.Triangles / Math.Max(1, Time.frameCount)} per frame");
    }
}
