namespace Engine;

/// <summary>A typeface. <see cref="Path"/> is a .ttf file; the backend rasterises it at the sizes it needs.</summary>
public sealed class Font
{
    public string name;
    public string? Path;
    public object? BackendHandle;
    public bool LoadFailed;

    public Font(string name, string? path) { this.name = name; Path = path; }

    /// <summary>The font texts use unless they say otherwise; the game sets it at boot.</summary>
    public static Font Default { get; set; } = new("default", null);
}
