using Engine.Art;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Storage;
using Game.Shell;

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
    private const string CacheFolder = "cache/icons";

    public static void Start(RaylibBackend window, string dataDir)
    {
        if (OperatingSystem.IsMacOS()) return; // see RaylibBackend.SetIcon
        string? icons = ArtLocator.Default.FindIcons(out _);
        if (icons == null) return; // the art's absence is reported by the game's own sprites
        // The icon cache follows the data folder's rules, as the game's sprites do: no link on the way.
        if (SafeFile.CheckNoLinks(dataDir, CacheFolder) is string refused)
        {
            Debug.Log($"Window icon: the icon cache is refused ({refused})");
            return;
        }
        var raster = new IconRasterizer(() => IconSet.Load(icons), Path.Combine(dataDir, CacheFolder));
        Task.Run(() =>
        {
            string? png = raster.GetPng(Icon, Size, out var error);
            if (png == null) Debug.Log("Window icon: " + error);
            else if (FileKind.Of(png) != PathKind.Regular) Debug.Log($"Window icon: {png} is {FileKind.Describe(FileKind.Of(png))}, not a regular file");
            else MainThread.Post(() => window.SetIcon(png));
        });
    }
}
