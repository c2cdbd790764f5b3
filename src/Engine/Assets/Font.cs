using Engine.Core;

namespace Engine.Assets;

/// <summary>A typeface. <see cref="Path"/> is a .ttf file; the backend rasterises it at the sizes it needs.</summary>
public sealed class Font
{
    public string name;
    public string? Path;
    public object? BackendHandle;
    public bool LoadFailed;

    public Font(string name, string? path) { this.name = name; Path = path; }

    /// <summary>
    /// The font texts use unless they say otherwise; the game sets it at boot, and a window starts rasterising it
    /// then, so the first frame does not wait for it.
    /// </summary>
    public static Font Default
    {
        get => s_default;
        set
        {
            s_default = value;
            EngineHost.Current?.Backend.Prefetch(value);
        }
    }

    private static Font s_default = new("default", null);
}
