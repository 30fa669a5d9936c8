using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Convoy.Engine.Rendering.Texture;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Uploads engine textures on first use (which is when a recipe's pixels are generated) and keeps
/// the GPU copy in <see cref="EngineTexture.BackendHandle"/>. Everything is mipmapped: ground
/// textures seen at a glancing angle and icons drawn smaller than made would shimmer otherwise.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private sealed class Slot
    {
        public Texture2D Texture;
    }

    private readonly List<Texture2D> _owned = new();
    private readonly HashSet<string> _reported = new();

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
        return uploaded;
    }

    /// <summary>Uploads RGBA8 pixels (rows from the top) as a mipmapped, filtered texture.</summary>
    public unsafe Texture2D UploadPixels(byte[] pixels, int width, int height, bool repeat)
    {
        Texture2D gpu;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = RL.LoadTextureFromImage(image);
        }
        RL.GenTextureMipmaps(ref gpu);
        RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
        RL.SetTextureWrap(gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _owned.Add(gpu);
        return gpu;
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
