using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Painting UI pictures (see <see cref="Convoy.Engine.UI.UiPictures"/>) into render textures. A
/// picture holds premultiplied colour, so laying it over the screen with premultiplied blending
/// gives what drawing its draws straight onto the screen gives.
/// </summary>
internal sealed class UiLayers : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>Clears the picture and sends what is drawn next into it, shifted so (originX, originY) is its top left corner.</summary>
    public void BeginPainting(RenderTexture2D target, int originX, int originY)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-originX, -originY, 0);
        // colour blends as on the screen; coverage adds up as it does over an opaque background,
        // which leaves the picture in premultiplied form
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndPainting()
    {
        RL.EndBlendMode();
        Rlgl.PopMatrix();
        RL.EndTextureMode();
    }

    /// <summary>
    /// Copies a painted picture (width by height from the target's top left) into
    /// <paramref name="picture"/>, rows bottom up from its first row. The screen samples only that
    /// copy: software GL finishes everything queued before it samples a texture that is also a
    /// framebuffer.
    /// </summary>
    public unsafe void Copy(RenderTexture2D target, Texture2D picture, int width, int height)
    {
        var bytes = width * height * 4;
        if (bytes > _rowsBytes)
        {
            if (_rows != null) NativeMemory.Free(_rows);
            _rows = NativeMemory.Alloc((nuint)bytes);
            _rowsBytes = bytes;
        }
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        // the painted rows are the target's top ones, which GL numbers from the bottom
        Gl.ReadPixels(0, target.Texture.Height - height, width, height, GlRgba, GlUnsignedByte, _rows);
        RL.EndTextureMode();
        RL.UpdateTextureRec(picture, new Rectangle(0, 0, width, height), _rows);
    }

    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;
    // the copied rows, kept from picture to picture
    private unsafe void* _rows;
    private int _rowsBytes;

    public unsafe void Dispose()
    {
        if (_rows != null) NativeMemory.Free(_rows);
        _rows = null;
        _rowsBytes = 0;
    }
}
