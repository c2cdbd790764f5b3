using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// Gets texture pixels onto the GPU without stalling a frame: the PNG factory (which may rasterise an
/// SVG) and the decode run on the thread pool, the upload runs on the frame thread at the start of a frame.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<TextureSlot> _uploaded = new();
    private bool _disposed;

    /// <summary>The GPU texture to draw with, or null while it is not there (loading or failed).</summary>
    public TextureSlot Resolve(Engine.Texture2D texture)
    {
        if (texture.BackendHandle is TextureSlot slot && slot.Owner == this) return slot;
        return StartLoading(texture);
    }

    // Apart from Resolve: the lambda's captures would otherwise be allocated on every call, the cached path too.
    private TextureSlot StartLoading(Engine.Texture2D texture)
    {
        var slot = new TextureSlot(this);
        texture.BackendHandle = slot;
        if (texture.PngFactory == null)
        {
            Fail(texture, slot, "it has no pixels");
            return slot;
        }
        var factory = texture.PngFactory;
        Task.Run(() => Decode(texture, slot, factory));
        return slot;
    }

    private void Decode(Engine.Texture2D texture, TextureSlot slot, Func<string?> factory)
    {
        string? path = null;
        Image image = default;
        string? error = null;
        try
        {
            path = factory();
            if (string.IsNullOrEmpty(path)) error = "its picture is not available";
            else if (!File.Exists(path)) error = $"'{path}' does not exist";
            else
            {
                image = Raylib.LoadImage(path);
                if (!Raylib.IsImageValid(image)) error = $"'{path}' is not a readable PNG";
            }
        }
        catch (Exception e) { error = e.Message; }

        MainThread.Post(() =>
        {
            if (error != null || _disposed || !Raylib.IsWindowReady())
            {
                if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                Fail(texture, slot, error ?? "the window closed before it arrived");
                return;
            }
            Upload(texture, slot, image);
        });
    }

    private void Upload(Engine.Texture2D texture, TextureSlot slot, Image image)
    {
        RlTexture gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(gpu)) { Fail(texture, slot, "the GPU upload failed"); return; }
        // Icons are drawn far smaller than their source, so mipmaps keep them smooth.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        slot.Gpu = gpu;
        slot.Status = TextureSlot.State.Ready;
        _uploaded.Add(slot);
        Redraw.Request(); // it was left out of the frames drawn while it loaded
    }

    private static void Fail(Engine.Texture2D texture, TextureSlot slot, string why)
    {
        slot.Status = TextureSlot.State.Failed;
        Redraw.Request(); // the placeholder takes its place
        if (texture.LoadFailed) return;
        texture.LoadFailed = true;
        Debug.LogWarning($"Texture '{texture.name}' could not be loaded: {why}; drawing a placeholder.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (Raylib.IsWindowReady())
            foreach (var slot in _uploaded) Raylib.UnloadTexture(slot.Gpu);
        _uploaded.Clear();
    }
}
