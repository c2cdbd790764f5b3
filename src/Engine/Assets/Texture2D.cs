using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// A picture. Pixels come lazily from <see cref="PngFactory"/> (a PNG file path) the first time a real
/// backend draws it, so headless runs never decode or rasterise anything.
/// </summary>
public sealed class Texture2D
{
    public string name;
    public int width;
    public int height;

    /// <summary>Returns the path of a PNG with the pixels, or null when they cannot be had.</summary>
    public Func<string?>? PngFactory;

    /// <summary>When set, the texture has no pixels: backends draw this colour (a placeholder).</summary>
    public Color? PlaceholderColor;

    /// <summary>Owned by the backend that uploaded the pixels.</summary>
    public object? BackendHandle;
    public bool LoadFailed;

    // Bumped when what the backend draws for it changed (its pixels arrived, or a placeholder took their place):
    // the graphics drawing it are redrawn, nothing else.
    internal int _revision;
    internal static int s_arrivals;

    /// <summary>The backend has new pixels (or a placeholder) for this texture: what shows it is drawn again.</summary>
    public void MarkArrived()
    {
        _revision++;
        s_arrivals++;
        Redraw.s_pending = true;
    }

    public Texture2D(string name, int width, int height, Func<string?>? pngFactory = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        PngFactory = pngFactory;
    }

    public static Texture2D FromFile(string path, int width, int height) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), width, height, () => path);

    public static Texture2D Placeholder(string name, Color color) =>
        new(name, 4, 4) { PlaceholderColor = color };

    /// <summary>A 1×1 white texture drawing as plain colour.</summary>
    public static readonly Texture2D White = new("white", 1, 1) { PlaceholderColor = Color.white };
}
