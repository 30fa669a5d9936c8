using Convoy.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Pictures of UI layers (runs of draws that stay the same from frame to frame, such as a map's
/// road network), each kept in a render texture while its key, version and rectangle stay the
/// same. The picture holds premultiplied colour, so laying it over the screen gives what drawing
/// the run straight onto the screen gives.
/// </summary>
internal sealed class UiLayers : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    // a HUD shows a few at once (a map's roads and its route); more keys than this reuse the oldest
    private const int Kept = 4;
    // the picture reaches this far past the layer's rectangle, for the soft rims of shapes at its edge
    private const int Margin = 2;

    internal sealed class Slot
    {
        public object? Key;
        public int Version;
        public float X, Y, Width, Height;
        public RenderTexture2D Target;
        // a plain copy of the target: software GL finishes the whole frame drawn so far before it
        // samples a texture that is also a framebuffer, so the screen only ever samples this
        public Texture2D Picture;
        public long LastUsed;
    }

    private readonly Slot[] _slots = new Slot[Kept];
    private long _clock;

    public UiLayers()
    {
        for (var i = 0; i < Kept; i++) _slots[i] = new Slot();
    }

    /// <summary>
    /// The picture for a layer, and whether it still shows what the layer's draws would draw (false:
    /// the caller draws them into it, between <see cref="BeginPainting"/> and <see cref="EndPainting"/>).
    /// </summary>
    public (Slot Slot, int OriginX, int OriginY, bool Current) Find(in UiDraw layer)
    {
        _clock++;
        var ox = (int)MathF.Floor(layer.X) - Margin;
        var oy = (int)MathF.Floor(layer.Y) - Margin;
        var w = (int)MathF.Ceiling(layer.X + layer.Width) + Margin - ox;
        var h = (int)MathF.Ceiling(layer.Y + layer.Height) + Margin - oy;
        Slot? slot = null;
        foreach (var s in _slots)
            if (ReferenceEquals(s.Key, layer.Layer)) { slot = s; break; }
        if (slot is null)
        {
            slot = _slots[0];
            foreach (var s in _slots)
                if (s.LastUsed < slot.LastUsed) slot = s;
            slot.Key = null;
        }
        slot.LastUsed = _clock;
        var current = slot.Key is not null && slot.Version == layer.LayerVersion
            && slot.X == layer.X && slot.Y == layer.Y && slot.Width == layer.Width && slot.Height == layer.Height;
        if (current) return (slot, ox, oy, true);
        if (slot.Target.Id == 0 || slot.Target.Texture.Width != w || slot.Target.Texture.Height != h)
        {
            Unload(slot);
            slot.Target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(slot.Target.Texture, TextureFilter.Point);
            var blank = RL.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
            slot.Picture = RL.LoadTextureFromImage(blank);
            RL.UnloadImage(blank);
            RL.SetTextureFilter(slot.Picture, TextureFilter.Point);
        }
        (slot.Key, slot.Version, slot.X, slot.Y, slot.Width, slot.Height) = (layer.Layer, layer.LayerVersion, layer.X, layer.Y, layer.Width, layer.Height);
        return (slot, ox, oy, false);
    }

    /// <summary>Clears the picture and sends what is drawn next into it, shifted so (originX, originY) is its corner.</summary>
    public static void BeginPainting(RenderTexture2D target, int originX, int originY)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.PushMatrix();
        Rlgl.Translatef(-originX, -originY, 0);
        // colour blends as on the screen; coverage adds up as it does over an opaque background,
        // which leaves the picture in premultiplied form
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static unsafe void EndPainting(Slot slot)
    {
        RL.EndBlendMode();
        Rlgl.PopMatrix();
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(slot.Target.Texture);
        RL.UpdateTexture(slot.Picture, image.Data);
        RL.UnloadImage(image);
    }

    private static void Unload(Slot s)
    {
        if (s.Target.Id != 0) RL.UnloadRenderTexture(s.Target);
        if (s.Picture.Id != 0) RL.UnloadTexture(s.Picture);
        s.Target = default;
        s.Picture = default;
    }

    public void Dispose()
    {
        foreach (var s in _slots)
        {
            Unload(s);
            s.Key = null;
        }
    }
}
