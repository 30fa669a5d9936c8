using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Convoy.Engine.Rendering.Texture;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Uploads engine textures on first use (which is when a recipe's pixels are generated), or ahead
/// of it in a frame's spare time once their pixels are made, and keeps the GPU copy in
/// <see cref="EngineTexture.BackendHandle"/>; the CPU copy is let go after the upload. Everything is
/// mipmapped: ground textures seen at a glancing angle and icons drawn smaller than made would
/// shimmer otherwise.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Slot
    {
        public Texture2D Texture;
    }

    private readonly List<Texture2D> _owned = new();
    private readonly HashSet<string> _reported = new();
    private readonly Queue<EngineTexture> _ahead = new();

    /// <summary>Textures to upload before they are first drawn, a few each frame, as their pixels become ready.</summary>
    public void UploadAhead(IEnumerable<EngineTexture> textures)
    {
        foreach (var t in textures) _ahead.Enqueue(t);
    }

    /// <summary>
    /// Uploads queued textures whose pixels are made until <paramref name="budgetMs"/> is spent;
    /// one not made yet goes to the back of the queue (it is never waited for here).
    /// </summary>
    public void UploadSome(double budgetMs)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var tries = _ahead.Count; tries > 0 && _ahead.Count > 0; tries--)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= budgetMs) return;
            var t = _ahead.Dequeue();
            if (t.BackendHandle is not null) continue;
            if (t.HasPixels) Get(t);
            else _ahead.Enqueue(t);
        }
    }

    /// <summary>raylib's 1x1 white texture: untextured materials multiply by it.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null) return White;
        if (texture.BackendHandle is Slot slot) return slot.Texture;
        var uploaded = Upload(texture);
        texture.BackendHandle = new Slot { Texture = uploaded };
        // The GPU has its copy: keeping a second one in the process's memory buys nothing.
        texture.ReleasePixels();
        return uploaded;
    }

    /// <summary>
    /// Uploads RGBA8 pixels (rows from the top) as a mipmapped, filtered texture. The smaller levels
    /// are averaged here rather than by the driver: software GL compiles a blit program for its
    /// first mipmap generation (about 0.15 s) and then takes longer per texture than this loop.
    /// </summary>
    public unsafe Texture2D UploadPixels(byte[] pixels, int width, int height, bool repeat)
    {
        var (chain, levels) = MipChain(pixels, width, height);
        Texture2D gpu;
        fixed (byte* data = chain)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        RL.SetTextureWrap(gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _owned.Add(gpu);
        return gpu;
    }

    /// <summary>
    /// The image followed by each smaller level down to 1x1, each half the size (rounded down, at
    /// least 1) and each pixel the mean of the 2x2 block above it, as the driver's own box filter makes them.
    /// </summary>
    internal static (byte[] Chain, int Levels) MipChain(byte[] pixels, int width, int height)
    {
        int levels = 1, total = width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }
        var chain = new byte[total];
        pixels.AsSpan(0, width * height * 4).CopyTo(chain);
        int from = 0, to = width * height * 4, sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4, c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                    var o = to + (y * dw + x) * 4;
                    for (var k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return (chain, levels);
    }

    public void Dispose()
    {
        foreach (var t in _owned) RL.UnloadTexture(t);
        _owned.Clear();
    }

    private Texture2D Upload(EngineTexture texture)
    {
        byte[] pixels;
        try
        {
            pixels = texture.Pixels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a broken recipe shows as white rather than stopping the game; said once per texture
            if (_reported.Add(texture.Name)) Console.Error.WriteLine($"texture {texture.Name}: could not be made ({e.Message})");
            return White;
        }
        if (texture.Width <= 0 || texture.Height <= 0 || pixels.Length != texture.Width * texture.Height * 4)
        {
            if (_reported.Add(texture.Name))
                Console.Error.WriteLine($"texture {texture.Name}: {pixels.Length} bytes do not fit {texture.Width}x{texture.Height} RGBA");
            return White;
        }
        return UploadPixels(pixels, texture.Width, texture.Height, texture.Repeat);
    }
}
