using Engine.Core;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// Gets texture pixels onto the GPU without stalling a frame: the PNG factory (which may rasterise an
/// SVG) and the decode run on the thread pool, the upload runs on the frame thread at the start of a frame.
/// </summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    /// <summary>Pictures up to this size share atlas pages; larger ones get a texture of their own.</summary>
    public const int MaxAtlasPicture = 512;

    /// <summary>
    /// Pictures in a shared page are kept at most this size on their longer side, from their own smaller sizes: the
    /// UI draws icons at 100 px or less in a window of the default size, where the larger sizes are never sampled,
    /// and the game's fifty-odd 256-pixel icons then fit one page with the font instead of taking two (22 MB each).
    /// A window that draws them larger shows them a little softer.
    /// </summary>
    public const int PagePictureSize = 128;

    private readonly List<TextureSlot> _uploaded = new();
    private readonly List<AtlasPage> _pages = new();
    // Pictures in a page whose mipmaps have not been rebuilt yet (only where pages cannot take pictures' own sizes).
    private readonly List<(Engine.Assets.Texture2D texture, TextureSlot slot)> _awaitingMips = new();
    private bool _disposed;

    /// <summary>Pages made so far (diagnostics).</summary>
    public int PageCount => _pages.Count;

    private int _uploadsSinceTrim;

    /// <summary>Pictures asked for and not drawable yet (diagnostics).</summary>
    public int Loading { get; private set; }

    /// <summary>The GPU texture to draw with, or null while it is not there (loading or failed).</summary>
    public TextureSlot Resolve(Engine.Assets.Texture2D texture)
    {
        if (texture.BackendHandle is TextureSlot slot && slot.Owner == this) return slot;
        return StartLoading(texture);
    }

    // Apart from Resolve: the lambda's captures would otherwise be allocated on every call, the cached path too.
    private TextureSlot StartLoading(Engine.Assets.Texture2D texture)
    {
        var slot = new TextureSlot(this);
        texture.BackendHandle = slot;
        if (texture.PngFactory == null)
        {
            Fail(texture, slot, "it has no pixels");
            return slot;
        }
        var factory = texture.PngFactory;
        Loading++;
        Task.Run(() => Decode(texture, slot, factory));
        return slot;
    }

    private void Decode(Engine.Assets.Texture2D texture, TextureSlot slot, Func<string?> factory)
    {
        string? path = null;
        Image image = default;
        MipChain? chain = null;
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
                else if (image.Width <= MaxAtlasPicture && image.Height <= MaxAtlasPicture)
                {
                    // Its smaller sizes are made here, off the frame thread, for the page it will share.
                    if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    chain = MipChain.Build(image, AtlasPage.Levels, PagePictureSize);
                }
            }
        }
        catch (Exception e) { error = e.Message; }

        MainThread.Post(() =>
        {
            Loading--;
            _uploadsSinceTrim++;
            if (error != null || _disposed || !Raylib.IsWindowReady())
            {
                chain?.Dispose();
                if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                Fail(texture, slot, error ?? "the window closed before it arrived");
                return;
            }
            Upload(texture, slot, image, chain);
        });
    }

    private void Upload(Engine.Assets.Texture2D texture, TextureSlot slot, Image image, MipChain? chain)
    {
        if (chain != null && PutInPage(chain, out var page, out int x, out int y))
        {
            chain.Dispose();
            Raylib.UnloadImage(image);
            slot.Gpu = page.Gpu;
            slot.Page = page;
            // Edge texels blend with the clear gap around the cell, as a texture of its own blends with its clamped edge.
            slot.U0 = (float)x / AtlasPage.Size;
            slot.V0 = (float)y / AtlasPage.Size;
            slot.U1 = (float)(x + chain.Width[0]) / AtlasPage.Size;
            slot.V1 = (float)(y + chain.Height[0]) / AtlasPage.Size;
            if (page.HasOwnMips) { Ready(texture, slot); return; }
            _awaitingMips.Add((texture, slot)); // ready once the page's mipmaps include it
            Loading++;
            return;
        }
        chain?.Dispose();
        UploadAlone(texture, slot, image);
    }

    /// <summary>Copies a picture with its smaller sizes into the first page with room (a new page if none).</summary>
    internal bool PutInPage(MipChain chain, out AtlasPage page, out int x, out int y)
    {
        int w = chain.Width[0], h = chain.Height[0];
        foreach (var p in _pages)
        {
            if (!p.TryPlace(w, h, out x, out y)) continue;
            page = p;
            page.Write(x, y, chain);
            return true;
        }
        page = new AtlasPage();
        if (!page.IsValid || !page.TryPlace(w, h, out x, out y))
        {
            page.Unload();
            x = y = 0;
            return false;
        }
        _pages.Add(page);
        page.Write(x, y, chain);
        return true;
    }

    /// <summary>Plain triangles can draw with this texture (a page's white block) instead of switching to raylib's white one.</summary>
    public AtlasPage? PageOf(uint textureId)
    {
        foreach (var p in _pages) if (p.Gpu.Id == textureId) return p;
        return null;
    }

    /// <summary>
    /// Start of a frame, where pages rebuild their own mipmaps: pages written since the last frame rebuild them once,
    /// and the pictures in them become drawable (before that their smaller sizes would be empty).
    /// </summary>
    public void RefreshPages()
    {
        // A batch of pictures is in: the decode buffers it freed go back to the system.
        if (_uploadsSinceTrim > 0 && Loading == 0)
        {
            _uploadsSinceTrim = 0;
            SoftwareGl.ReturnFreeMemory();
        }
        if (_awaitingMips.Count == 0) return;
        foreach (var p in _pages) p.RefreshMipmaps();
        foreach (var (texture, slot) in _awaitingMips)
        {
            slot.Gpu = slot.Page!.Gpu;
            Ready(texture, slot);
        }
        Loading -= _awaitingMips.Count;
        _awaitingMips.Clear();
    }

    // It was left out of the frames drawn while it loaded: what shows it is drawn again.
    private static void Ready(Engine.Assets.Texture2D texture, TextureSlot slot)
    {
        slot.Status = TextureSlot.State.Ready;
        texture.MarkArrived();
    }

    private void UploadAlone(Engine.Assets.Texture2D texture, TextureSlot slot, Image image)
    {
        RlTexture gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(gpu)) { Fail(texture, slot, "the GPU upload failed"); return; }
        // Icons are drawn far smaller than their source, so mipmaps keep them smooth.
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        slot.Gpu = gpu;
        _uploaded.Add(slot);
        Ready(texture, slot);
    }

    private static void Fail(Engine.Assets.Texture2D texture, TextureSlot slot, string why)
    {
        slot.Status = TextureSlot.State.Failed;
        texture.MarkArrived(); // the placeholder takes its place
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
        foreach (var p in _pages) p.Unload();
        _pages.Clear();
        _awaitingMips.Clear();
    }
}
