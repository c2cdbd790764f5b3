using System.Runtime.InteropServices;
using Raylib_cs;
using Texture2D = Engine.Assets.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>
/// A picture and its smaller sizes, each half the last (rounded up), averaged 2 × 2 as GL's own mipmaps are.
/// Made on a worker thread, so a picture put in a shared page brings its own sizes and the page's mipmaps need not
/// be rebuilt on the frame thread (a 2048-pixel page took 8 ms a time in software GL, once per batch of arrivals).
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    private readonly byte*[] _levels;

    public int Levels => _levels.Length;
    public readonly int[] Width, Height;

    public byte* Level(int i) => _levels[i];

    private MipChain(int levels)
    {
        _levels = new byte*[levels];
        Width = new int[levels];
        Height = new int[levels];
    }

    /// <summary>
    /// From RGBA8 pixels, <paramref name="maxLevels"/> sizes at most (down to 1 × 1), starting from the largest whose
    /// longer side is at most <paramref name="largest"/> (0: the picture's own size).
    /// </summary>
    public static MipChain Build(Image rgba, int maxLevels, int largest = 0)
    {
        var full = BuildAll(rgba, maxLevels + 8);
        int skip = 0;
        while (largest > 0 && skip < full.Levels - 1 && Math.Max(full.Width[skip], full.Height[skip]) > largest) skip++;
        if (skip == 0 && full.Levels <= maxLevels) return full;
        int levels = Math.Min(maxLevels, full.Levels - skip);
        var chain = new MipChain(levels);
        for (int l = 0; l < full.Levels; l++)
        {
            int to = l - skip;
            if (to >= 0 && to < levels)
            {
                chain._levels[to] = full._levels[l];
                chain.Width[to] = full.Width[l];
                chain.Height[to] = full.Height[l];
                full._levels[l] = null;
            }
        }
        full.Dispose();
        return chain;
    }

    private static MipChain BuildAll(Image rgba, int maxLevels)
    {
        if (rgba.Format != PixelFormat.UncompressedR8G8B8A8) throw new ArgumentException("RGBA8 pixels only", nameof(rgba));
        int levels = 1;
        for (int w = rgba.Width, h = rgba.Height; (w > 1 || h > 1) && levels < maxLevels; levels++) { w = Half(w); h = Half(h); }
        var chain = new MipChain(levels);
        chain.Width[0] = rgba.Width;
        chain.Height[0] = rgba.Height;
        nuint bytes = (nuint)rgba.Width * (nuint)rgba.Height * 4;
        chain._levels[0] = (byte*)NativeMemory.Alloc(bytes);
        Buffer.MemoryCopy(rgba.Data, chain._levels[0], bytes, bytes);
        for (int l = 1; l < levels; l++)
        {
            int sw = chain.Width[l - 1], sh = chain.Height[l - 1];
            int dw = Half(sw), dh = Half(sh);
            chain.Width[l] = dw;
            chain.Height[l] = dh;
            chain._levels[l] = (byte*)NativeMemory.Alloc((nuint)dw * (nuint)dh * 4);
            Shrink(chain._levels[l - 1], sw, sh, chain._levels[l], dw, dh);
        }
        return chain;
    }

    private static int Half(int v) => Math.Max(1, (v + 1) / 2);

    private static void Shrink(byte* src, int sw, int sh, byte* dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                byte* a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                byte* c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                byte* o = dst + (y * dw + x) * 4;
                for (int k = 0; k < 4; k++) o[k] = (byte)((a[k] + b[k] + c[k] + d[k] + 2) >> 2);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _levels.Length; i++)
        {
            if (_levels[i] != null) NativeMemory.Free(_levels[i]);
            _levels[i] = null;
        }
    }
}

/// <summary>The few GL calls raylib does not offer: writing into one mip level of a texture.</summary>
internal static unsafe partial class Gl
{
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    private static bool? s_available;

    /// <summary>Whether the GL library can be called directly (Linux, libGL present).</summary>
    public static bool Available
    {
        get
        {
            if (s_available is bool known) return known;
            if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("SUNMARKET_PAGE_MIPMAPS") == "gl") return (s_available = false).Value;
            try { _ = glGetError(); s_available = true; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_available = false; }
            return s_available.Value;
        }
    }

    /// <summary>Writes RGBA8 pixels into level <paramref name="level"/> of texture <paramref name="id"/> at (x, y), rows from the top.</summary>
    public static void WriteLevel(uint id, int level, int x, int y, int width, int height, void* pixels)
    {
        // RGBA8 rows are whole words: the unpack alignment, whatever it is, does not matter.
        glBindTexture(Texture2D, id);
        glTexSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);
        glBindTexture(Texture2D, 0);
    }

    [LibraryImport("libGL.so.1")]
    private static partial uint glGetError();

    [LibraryImport("libGL.so.1")]
    private static partial void glBindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1")]
    private static partial void glTexSubImage2D(uint target, int level, int x, int y, int width, int height, uint format, uint type, void* pixels);
}
