using System.Text.Json;
using Engine.Core;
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

        /// <summary>Largest file read: the file holds five numbers.</summary>
        public const long MaxBytes = 4096;

        /// <summary>How far from the origin a saved position may lie (monitors side by side included).</summary>
        public const int MaxOffset = 65536;

        /// <summary>
        /// The saved place, or null when there is none that can be used. The file follows the data folder's rules:
        /// a link, a pipe, a device or anything over <see cref="MaxBytes"/> is refused unread, and every value is checked.
        /// </summary>
        public static WindowGeometry? Load(string dataDir)
        {
            string path = Path.Combine(dataDir, FileName);
            string? problem = Game.Shell.SafeFile.CheckNoLinks(dataDir, FileName);
            if (problem == null && Game.Shell.SafeFile.TryReadText(path, MaxBytes, allowLink: false, out string? text, out problem))
            {
                try
                {
                    var g = JsonSerializer.Deserialize<WindowGeometry>(text!);
                    problem = g == null ? "it holds no place" : g.Fault();
                    if (problem == null) return g;
                }
                catch (JsonException e) { problem = e.Message; }
            }
            if (problem != null)
                Debug.LogWarning($"The window's saved place could not be read ({problem}); it opens at its default place.");
            return null;
        }

        // Null when every value is one a window can have.
        private string? Fault()
        {
            if (Width < 240 || Height < 320 || Width > 16384 || Height > 16384) return $"size {Width}x{Height} is outside 240x320..16384x16384";
            if (Math.Abs((long)X) > MaxOffset || Math.Abs((long)Y) > MaxOffset) return $"position {X},{Y} is more than {MaxOffset} pixels away";
            return null;
        }

        /// <summary>Written aside and renamed over the file: a link in its place is refused, never followed.</summary>
        public void Save(string dataDir)
        {
            if (!Game.Shell.SafeFile.TryWriteText(dataDir, FileName, JsonSerializer.Serialize(this), out string? problem))
                Debug.LogWarning($"The window's place could not be saved: {problem}");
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

        /// <summary>
        /// Puts the window back as it was; a position off every screen keeps the system's place. With
        /// <paramref name="keepSize"/> (a size asked for on the command line) only the position comes back.
        /// </summary>
        public void Apply(RaylibBackend window, bool keepSize = false)
        {
            var monitors = window.Monitors();
            WindowRect now = window.WindowedRect;
            WindowRect fitted = keepSize ? Rect with { Width = now.Width, Height = now.Height } : FitSize(Rect, monitors);
            if (IsOnScreen(fitted, monitors)) window.Place(fitted);
            else window.Place(now with { Width = fitted.Width, Height = fitted.Height });
            if (Fullscreen && !keepSize && !window.IsFullscreen) window.ToggleFullscreen();
        }

        public static WindowGeometry? From(RaylibBackend window) =>
            window.LastWindowedRect is { } r
                ? new WindowGeometry { X = r.X, Y = r.Y, Width = r.Width, Height = r.Height, Fullscreen = window.LastWasFullscreen }
                : null;
    }
}
