using Engine.Backend;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A window rectangle in desktop pixels (x, y of the top-left corner).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height);

// F11 fullscreen and the window's place on the desktop.
public sealed partial class RaylibBackend
{
    private WindowRect? _windowedRect;

    /// <summary>Borderless fullscreen on the window's monitor (F11).</summary>
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        if (!_open) return;
        // Kept so leaving fullscreen, and the next run, get the window back where it was.
        if (!IsFullscreen) _windowedRect = CurrentRect();
        Raylib.ToggleBorderlessWindowed();
        _redrawFrames = Math.Max(_redrawFrames, 2);
    }

    /// <summary>Where the window is, or was before fullscreen; recorded when the window closes.</summary>
    public WindowRect? LastWindowedRect { get; private set; }

    public WindowRect WindowedRect => IsFullscreen && _windowedRect is { } r ? r : CurrentRect();

    private static WindowRect CurrentRect()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The monitors' rectangles on the desktop.</summary>
    public List<WindowRect> Monitors()
    {
        var list = new List<WindowRect>();
        if (!_open) return list;
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Moves and sizes the window (not while fullscreen).</summary>
    public void Place(WindowRect rect)
    {
        if (!_open || IsFullscreen) return;
        Raylib.SetWindowSize(Math.Max(240, rect.Width), Math.Max(320, rect.Height));
        Raylib.SetWindowPosition(rect.X, rect.Y);
        _redrawFrames = Math.Max(_redrawFrames, 2);
    }

    private void HandleWindowKeys(InputState state)
    {
        if (state.KeysDown[(int)KeyCode.F11]) ToggleFullscreen();
    }

    private void RecordPlacement()
    {
        LastWindowedRect = WindowedRect;
        LastWasFullscreen = IsFullscreen;
    }

    /// <summary>
    /// The window's icon (title bar, task switcher) from a PNG; false when there is no window or no picture.
    /// Not on macOS, where the Dock shows the application's own icon and windows have none.
    /// </summary>
    public bool SetIcon(string pngPath)
    {
        if (!_open || OperatingSystem.IsMacOS()) return false;
        var image = Raylib.LoadImage(pngPath);
        if (!Raylib.IsImageValid(image)) return false;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }

    /// <summary>Whether the window was fullscreen when it closed.</summary>
    public bool LastWasFullscreen { get; private set; }
}
