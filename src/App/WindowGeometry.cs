using System.Text.Json;
using Engine;
using Engine.RaylibBackend;

namespace App
{
    /// <summary>
    /// The window's size, position and fullscreen state, kept in "window.json" in the data folder across runs.
    /// A saved position that no monitor shows any more (a screen unplugged) is ignored: the window opens where
    /// the system puts it.
    /// </summary>
    public sealed class WindowGeometry
    {
        public const string FileName = "window.json";
        /// <summary>How much of the window's top edge must lie on a monitor for the saved place to count.</summary>
        public const int MinVisible = 64;

        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
        public bool Fullscreen { get; set; }

        [System.Text.Json.Serialization.JsonIgnore]
        public WindowRect Rect => new(X, Y, Width, Height);

        public static WindowGeometry? Load(string dataDir)
        {
            string path = Path.Combine(dataDir, FileName);
            if (!File.Exists(path)) return null;
            try
            {
                var g = JsonSerializer.Deserialize<WindowGeometry>(File.ReadAllText(path));
                return g != null && g.Width >= 240 && g.Height >= 320 && g.Width <= 16384 && g.Height <= 16384 ? g : null;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The window's saved place could not be read ({e.Message}); it opens at its default place.");
                return null;
            }
        }

        public void Save(string dataDir)
        {
            try { File.WriteAllText(Path.Combine(dataDir, FileName), JsonSerializer.Serialize(this)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The window's place could not be saved: {e.Message}");
            }
        }

        /// <summary>True when a stretch of the window's top edge (where it is dragged from) lies on one of the monitors.</summary>
        public static bool IsOnScreen(WindowRect w, IReadOnlyList<WindowRect> monitors)
        {
            foreach (var m in monitors)
            {
                int left = Math.Max(w.X, m.X), right = Math.Min(w.X + w.Width, m.X + m.Width);
                bool topInside = w.Y >= m.Y && w.Y <= m.Y + m.Height - MinVisible / 2;
                if (topInside && right - left >= MinVisible) return true;
            }
            return false;
        }

        /// <summary>The saved size, no bigger than the largest monitor.</summary>
        public static WindowRect FitSize(WindowRect w, IReadOnlyList<WindowRect> monitors)
        {
            if (monitors.Count == 0) return w;
            int maxW = monitors.Max(m => m.Width), maxH = monitors.Max(m => m.Height);
            return w with { Width = Math.Min(w.Width, maxW), Height = Math.Min(w.Height, maxH) };
        }

        /// <summary>Puts the window back as it was; a position off every screen keeps the system's place.</summary>
        public void Apply(RaylibBackend window)
        {
            var monitors = window.Monitors();
            WindowRect fitted = FitSize(Rect, monitors);
            if (IsOnScreen(fitted, monitors)) window.Place(fitted);
            else window.Place(window.WindowedRect with { Width = fitted.Width, Height = fitted.Height });
            if (Fullscreen && !window.IsFullscreen) window.ToggleFullscreen();
        }

        public static WindowGeometry? From(RaylibBackend window) =>
            window.LastWindowedRect is { } r
                ? new WindowGeometry { X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Fullscreen = window.LastWasFullscreen }
                : null;
    }
}
