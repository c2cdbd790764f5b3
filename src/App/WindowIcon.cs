using Engine;
using Engine.Art;
using Engine.RaylibBackend;

namespace App;

/// <summary>
/// The window's icon: the game's sun, pre-rendered in the players' build (build/Player.targets bakes it at
/// <see cref="Size"/>) or rendered once into the icon cache from the icon set. Read off the frame thread,
/// set on it.
/// </summary>
public static class WindowIcon
{
    /// <summary>The same icon as SunmarketAppIcon in build/Player.targets.</summary>
    public const string Icon = "sun-with-face";
    public const int Size = 64;

    public static void Start(RaylibBackend window, string dataDir)
    {
        if (OperatingSystem.IsMacOS()) return; // see RaylibBackend.SetIcon
        string? icons = ArtLocator.Default.FindIcons(out _);
        if (icons == null) return; // the art's absence is reported by the game's own sprites
        var raster = new IconRasterizer(() => IconSet.Load(icons), Path.Combine(dataDir, "cache", "icons"));
        Task.Run(() =>
        {
            string? png = raster.GetPng(Icon, Size, out var error);
            if (png == null) Debug.Log("Window icon: " + error);
            else MainThread.Post(() => window.SetIcon(png));
        });
    }
}
